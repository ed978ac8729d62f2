using Zentopo.Game.Toys.Ambient;
using Zentopo.Game.Toys.Breathe;
using Zentopo.Game.Toys.BubbleWrap;
using Zentopo.Game.Toys.Cards;
using Zentopo.Game.Toys.ColorSort;
using Zentopo.Game.Toys.Glass;
using Zentopo.Game.Toys.PopIt;
using Zentopo.Game.Toys.Spinner;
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
        [PopItSpinScene.SceneName] = new(PressShapeBubble),
        [BubbleWrapScene.SceneName] = new(rig =>
        {
            var bubble = rig.Find<BubbleController>()._bubbles[4];
            rig.Finger.Tap(rig.Screen(bubble.gameObject));
            rig.Runner.Advance(0.4f);
            return () => bubble.IsInteractive && bubble.targetVertices.SequenceEqual(bubble.displacedVertices);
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
    };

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
