using Zentopo.Engine;
using Zentopo.Game.Toys.AmbientMixer;
using Zentopo.Game.Toys.Balloon;
using Zentopo.Game.Toys.Breathe;
using Zentopo.Game.Toys.BubbleWrap;
using Zentopo.Game.Toys.Butter;
using Zentopo.Game.Toys.ButtonBoard;
using Zentopo.Game.Toys.Cards;
using Zentopo.Game.Toys.ColorSort;
using Zentopo.Game.Toys.Corn;
using Zentopo.Game.Toys.Crocodile;
using Zentopo.Game.Toys.Dominoes;
using Zentopo.Game.Toys.FidgetCube;
using Zentopo.Game.Toys.Fireworks;
using Zentopo.Game.Toys.Gears;
using Zentopo.Game.Toys.Glass;
using Zentopo.Game.Toys.NumberPuzzle;
using Zentopo.Game.Toys.PeaPod;
using Zentopo.Game.Toys.Plates;
using Zentopo.Game.Toys.PopIt;
using Zentopo.Game.Toys.Slicing;
using Zentopo.Game.Toys.Spinner;
using Zentopo.Game.Toys.Switches;
using Zentopo.Game.Toys.TiltBox;
using Zentopo.Game.Toys.Xylophone;
using PopWrapController = Zentopo.Game.Toys.PopWrap.BubbleController;
using PopWrapScene = Zentopo.Game.Toys.PopWrap.PopWrapScene;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.Kit;

/// <summary>
/// How to press one thing of a toy: <see cref="Press"/> presses it and hands back a check that the
/// press took effect (whatever the settings); <see cref="Clips"/> and <see cref="Pulses"/> are what
/// one press gives with sound and vibration on.
/// </summary>
public sealed record ToyPress(Func<ToyRig, Func<bool>> Press, int Clips = 1, int Pulses = 1);

/// <summary>The "press one thing" line of every toy of the catalogue.</summary>
public static class ToyPresses
{
    static readonly Dictionary<string, ToyPress> s_presses = new()
    {
        [PopItBoardScene.SceneName] = new(rig =>
        {
            var bubble = rig.Object("Bubble 3-4").GetComponent<Poppop>()!;
            rig.Finger.Tap(rig.Screen(bubble.gameObject));
            rig.Runner.Advance(0.4f);
            return () => bubble.IsInteractive && bubble.targetVertices.SequenceEqual(bubble.displacedVertices);
        }),
        [PopItShapesScene.SceneName] = new(PressShapeBubble),
        // A throw at the back wall: one crash when it strikes; no pulse.
        [PlatesScene.SceneName] = new(rig =>
        {
            rig.Finger.Tap(rig.Screen(new System.Numerics.Vector3(0f, 3f, PlatesTuning.WallZ)));
            rig.Runner.Advance(1.5f);
            return () => rig.Engine.FindObjectsOfType<PlateDestroy>().Any(p => p.isDone);
        }, Clips: 1, Pulses: 0),
        // A full stroke through the bar: the scrape loop and the end thud; no pulse.
        [SlicingScene.SceneName] = new(rig =>
        {
            var controller = rig.Find<AsmrSlicingController>();
            rig.Runner.Advance(2.5f); // the bar rides under the knife
            rig.Finger.Down(new System.Numerics.Vector2(270f, 480f));
            rig.Runner.Advance(1.2f);
            rig.Finger.Up();
            rig.Runner.Step(2);
            return () => controller.finishSlice || !controller.isSlice;
        }, Clips: 2, Pulses: 0),
        [PopItSpinScene.SceneName] = new(PressShapeBubble),
        [BubbleWrapScene.SceneName] = new(rig =>
        {
            var bubble = rig.Find<BubbleController>()._bubbles[4];
            rig.Finger.Tap(rig.Screen(bubble.gameObject));
            rig.Runner.Advance(0.4f);
            return () => bubble.IsInteractive && bubble.targetVertices.SequenceEqual(bubble.displacedVertices);
        }),
        [PopWrapScene.SceneName] = new(rig =>
        {
            var bubble = rig.Find<PopWrapController>().bubbles[10];
            rig.Finger.Tap(rig.Screen(bubble.gameObject));
            rig.Runner.Advance(0.3f);
            return () => bubble.isDone && bubble.targetVertices.SequenceEqual(bubble.displacedVertices);
        }),
        [PeaPodScene.SceneName] = new(rig =>
        {
            var pod = rig.Object("Pod 2").GetComponent<PeaScript>()!;
            rig.Finger.Down(rig.Screen(pod.gameObject));
            rig.Runner.Advance(1f);
            return () => pod.isDone && pod.targetVertices.SequenceEqual(pod.displacedVertices);
        }),
        // The spinner is silent and gives no pulse: a swipe spins it.
        [SpinnerScene.SceneName] = new(rig =>
        {
            var spinner = rig.Find<SpinnerController>();
            var arm = rig.Screen(spinner.m_tran_Spinner!.TransformPoint(new System.Numerics.Vector3(SpinnerScene.LobeCentre(0), 0f)));
            var centre = rig.Screen(spinner.m_tran_Spinner.position);
            var fromCentre = arm - centre;
            rig.Finger.Drag(arm, centre + new System.Numerics.Vector2(fromCentre.Y, -fromCentre.X), frames: 12); // a quarter turn clockwise
            return () => spinner.RotateSpeed > 0f;
        }, Clips: 0, Pulses: 0),
        // The breathing guide takes no input: its first phase gives the tone and the pulse.
        [BreathScene.SceneName] = new(rig =>
        {
            var guide = rig.Find<BreathController>();
            return () => guide.textBreath!.text == BreathController.BreathIn;
        }),
        // The mixer's seven loops start with the scene whatever the settings (muted while sound is
        // off); a slider sets its loop's volume and plays nothing itself.
        [AmbientScene.SceneName] = new(rig =>
        {
            var mixer = rig.Find<AmbientRelaxingController>();
            rig.Heard.Started.Clear();
            var handle = ToyRig.Middle(mixer.slider_Rain!.handleRect!);
            rig.Finger.Drag(handle, handle + new System.Numerics.Vector2(200f, 0f), frames: 8);
            return () => mixer.slider_Rain.value > 0.6f && mixer.audio_Rain!.volume == mixer.slider_Rain.value;
        }, Clips: 0, Pulses: 0),
        // The colour sort chimes and pulses once the row is sorted: the press sorts it but for one
        // tile and drags that one home.
        [ColorSortScene.SceneName] = new(rig =>
        {
            var c = rig.Find<ColorController>();
            for (int i = 0; i < c.colorItems.Count; i++) c.colorItems[i].transform.SetSiblingIndex(i);
            c.colorItems[0].transform.SetSiblingIndex(1);
            rig.Runner.Step(2);
            var tile = ToyRig.Middle(c.colorItems[0].GetComponent<Zentopo.Engine.UI.RectTransform>()!);
            var home = ToyRig.Middle(c.colorItems[1].GetComponent<Zentopo.Engine.UI.RectTransform>()!);
            rig.Finger.Down(tile);
            rig.Finger.MoveTo(home - new System.Numerics.Vector2(40f, -150f), 10);
            rig.Runner.Step(3);
            rig.Finger.Up();
            rig.Runner.Step(2);
            return () => c.number == 1;
        }),
        // The card match is silent and gives no pulse: a tap turns a card up.
        [CardScene.SceneName] = new(rig =>
        {
            var card = rig.Find<CardController>().cards[0];
            rig.Finger.Tap(rig.Screen(card.gameObject));
            rig.Runner.Advance(0.4f);
            return () => card.isOpen && MathF.Abs(MathF.Abs(card.transform.localEulerAngles.Y) - 180f) < 0.5f;
        }, Clips: 0, Pulses: 0),
        // Wiping the glass is silent and gives no pulse: a stroke across the pane clears a streak.
        [GlassScene.SceneName] = new(rig =>
        {
            var counter = rig.Find<CleanScript>().counter!;
            var pane = rig.Object("Pane");
            var centre = rig.Screen(pane);
            rig.Finger.Drag(centre - new System.Numerics.Vector2(200f, 0f), centre + new System.Numerics.Vector2(200f, 0f), frames: 8);
            return () => counter.ratio < 1f;
        }, Clips: 0, Pulses: 0),
        // A drag slides a block; only a hard bump knocks, and there is no pulse.
        [NumberPuzzleScene.SceneName] = new(rig =>
        {
            var block = rig.Object("Block 15").transform;
            var from = block.position;
            var at = rig.Screen(block.gameObject);
            rig.Finger.Drag(at, at + new System.Numerics.Vector2(40f, 0f), frames: 6);
            return () => block.position.X > from.X + 0.1f;
        }, Clips: 0, Pulses: 0),
        // A press holds a ball (silent, no pulse); only a hard hit clicks.
        [TiltBallBoxScene.SceneName] = new(rig =>
        {
            var controller = rig.Find<BallController>();
            var ball = controller._balls[5];
            rig.Finger.Down(rig.Screen(ball.gameObject));
            bool held = controller.nowObjectMove == ball.transform;
            rig.Finger.Up();
            return () => held;
        }, Clips: 0, Pulses: 0),
        // The xylophone gives no pulse: a touch selects the bar and plays its note.
        [XylophoneScene.SceneName] = new(rig =>
        {
            var bar = rig.Object("Bar G").transform;
            rig.Finger.Down(rig.Screen(bar.gameObject));
            bool selected = rig.Find<XylophoneController>()._currentSelect == bar;
            rig.Finger.Up();
            return () => selected;
        }, Pulses: 0),
        // The crocodile gives no pulse: a good tooth sinks with a click.
        [CrocodileScene.SceneName] = new(rig =>
        {
            var teeth = rig.Find<CrocodileController>().tooths;
            var tooth = teeth[4].isfalse ? teeth[3] : teeth[4];
            var rest = tooth.transform.position;
            rig.Finger.Tap(rig.Screen(rest + tooth.transform.forward * 0.8f));
            rig.Runner.Advance(0.4f);
            return () => tooth.transform.position.Y < rest.Y - 0.9f;
        }, Pulses: 0),
        [ButterScene.SceneName] = new(rig =>
        {
            var butter = rig.Find<ButterController>().butterLines[2].butters[3];
            rig.Finger.Tap(rig.Screen(butter.gameObject));
            return () => butter._butterData.isHit;
        }),
        // One touch may clear several kernels: it is held on the end ring's kernel, where the box reaches
        // only that kernel and none of its neighbours have a collider left, so it gives one crunch and one pulse.
        [CornScene.SceneName] = new(PressOneKernel),
        [FireworksScene.SceneName] = new(rig =>
        {
            int before = rig.Engine.FindObjectsOfType<ParticleSystem>().Length;
            rig.Finger.Tap(new System.Numerics.Vector2(540f, 1200f));
            return () => rig.Engine.FindObjectsOfType<ParticleSystem>().Length > before;
        }),
        [BalloonWallScene.SceneName] = new(rig =>
        {
            var balloon = rig.Find<BalloonController>().spriteRenderers[7].gameObject;
            rig.Finger.Tap(rig.Screen(balloon));
            return () => !balloon.activeSelf;
        }),
        // A stroke sounds the pump and gives no pulse; the burst comes on the third.
        [BalloonPumpScene.SceneName] = new(rig =>
        {
            var pump = rig.Find<PumpBallonController>();
            rig.Finger.Tap(new System.Numerics.Vector2(rig.Engine.Screen.width * 0.5f, rig.Engine.Screen.height * 0.8f));
            rig.Runner.Advance(1.1f);
            return () => pump._ballonTrans!.localScale.X > 0.26f;
        }, Pulses: 0),
        // A rocker clacks; the switches give no pulse.
        [SwitchBoardScene.SceneName] = new(rig =>
        {
            var sw = rig.Object("Switch 2").GetComponent<SwitchButton3D>()!;
            rig.Finger.Tap(rig.Screen(sw.gameObject));
            rig.Runner.Advance(0.2f);
            return () => sw.isOn && sw.pointLight!.activeSelf;
        }, Pulses: 0),
        // A tap on a key: the click at the bottom and the click back at the top; no pulse.
        [ButtonBoardScene.SceneName] = new(rig =>
        {
            var key = rig.Object("Key 1").GetComponent<Game74_ButtonChange>()!;
            rig.Finger.Tap(rig.Screen(key.gameObject));
            rig.Runner.Advance(0.3f);
            return () => !key.isChange && !key.isComplete && key.travel == 0f;
        }, Clips: 2, Pulses: 0),
        // A short turn of a gear (about 29 degrees): one ratchet tick near the end of the first sector; no pulse.
        [GearsScene.SceneName] = new(rig =>
        {
            var gear = rig.Object("Gear 3").transform;
            var centre = rig.Screen(gear.position);
            rig.Finger.Down(centre + new System.Numerics.Vector2(0f, 120f));
            rig.Finger.MoveTo(centre + new System.Numerics.Vector2(120f * MathF.Sin(0.5f), 120f * MathF.Cos(0.5f)), frames: 6);
            rig.Finger.Up();
            return () => MathF.Abs(Mathf.DeltaAngle(0f, gear.localEulerAngles.X)) > 5f;
        }, Pulses: 0),
        // A ball thrown onto the open floor beside the spiral: it flies; only dominoes click.
        [DominoScene.SceneName] = new(rig =>
        {
            var toy = rig.Find<DominoController>();
            rig.Finger.Tap(rig.Screen(new System.Numerics.Vector3(-5f, DominoTuning.FloorTop, 6f)));
            rig.Runner.Step(2);
            return () => toy.ballsOut == 1;
        }, Clips: 0, Pulses: 0),
        // The joystick on the cube's front: leaned and let go, it springs back with a tick and a pulse.
        [FidgetCubeScene.SceneName] = new(rig =>
        {
            var stick = rig.Object("Joystick").GetComponent<ButtonJoystick>()!;
            Toys.FidgetCube.FidgetCubeTests.Show(rig, "Front");
            rig.Finger.Down(rig.Screen(stick.transform.TransformPoint(new System.Numerics.Vector3(0f, 0f, FidgetCubeTuning.StickLength))));
            rig.Finger.MoveTo(new System.Numerics.Vector2(40f, 60f), frames: 3);
            bool leaned = System.Numerics.Quaternion.Dot(stick.rotationStart, stick.transform.localRotation) < 0.999f;
            rig.Finger.Up();
            rig.Runner.Advance(0.3f);
            return () => leaned && System.Numerics.Quaternion.Dot(stick.rotationStart, stick.transform.localRotation) > 0.99999f;
        }),
    };

    static Func<bool> PressOneKernel(ToyRig rig)
    {
        var cob = rig.Find<CornController>();
        rig.Runner.Step(100);
        var kernel = cob._corns[0];
        foreach (var other in cob._corns)
            if (other != kernel) other.SendMessage("OnHit");
        cob.numberTotal = 1;
        rig.Finger.Tap(rig.Screen(kernel.gameObject));
        return () => !kernel.GetComponent<Zentopo.Engine.BoxCollider>()!.enabled;
    }

    static Func<bool> PressShapeBubble(ToyRig rig)
    {
        var bubble = rig.Find<FidgetPopController>().poppops[3];
        rig.Finger.Tap(rig.Screen(bubble.gameObject));
        rig.Runner.Advance(0.4f);
        return () => bubble.isDone && bubble.targetVertices.SequenceEqual(bubble.displacedVertices);
    }

    public static ToyPress For(string scene) =>
        s_presses.TryGetValue(scene, out var press) ? press
            : throw new InvalidOperationException($"{scene} has no press in {nameof(ToyPresses)}: add the line that presses one thing of it");
}
