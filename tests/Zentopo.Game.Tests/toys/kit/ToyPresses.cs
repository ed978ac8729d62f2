using Zentopo.Game.Toys.BubbleWrap;
using Zentopo.Game.Toys.NumberPuzzle;
using Zentopo.Game.Toys.PopIt;
using Zentopo.Game.Toys.Spinner;
using Zentopo.Game.Toys.TiltBox;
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
