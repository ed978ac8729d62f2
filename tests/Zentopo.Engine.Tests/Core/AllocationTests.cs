/*
 * Runs 200 busy components, a camera and a system hook until warm, then requires that further
 * frames allocate no bytes. Tick, update and hook counts afterwards prove that the measured frames
 * really did the work.
 */
using System.Collections;
using System.Numerics;
using Zentopo.Testing;

namespace Zentopo.Engine.Tests.Core;

public class AllocationTests
{
    sealed class Busy : Component
    {
        /// <summary>
        /// One shared wait object, since a new one per loop would itself allocate.
        /// </summary>
        static readonly WaitForSeconds Wait = new(0.1f);
        public int ticks;
        public int updates;

        protected internal override void Awake() => StartCoroutine(Loop());

        /// <summary>
        /// Alternates a timed wait with a one-frame wait so that both ways of resuming are
        /// measured.
        /// </summary>
        IEnumerator Loop()
        {
            while (true)
            {
                yield return Wait;
                ticks++;
                yield return null;
            }
        }

        protected internal override void FixedUpdate() => transform.localPosition += new Vector3(0, 0.001f, 0);
        protected internal override void Update() => updates++;
        protected internal override void LateUpdate() => transform.Rotate(0, 1, 0);
    }

    sealed class Hooked : EngineSystem
    {
        public int frames;
        protected internal override void OnAnimate() => frames++;
    }

    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        using var runner = new SceneRunner();
        var hooked = runner.Engine.AddSystem(new Hooked());
        runner.Load("busy", _ =>
        {
            for (int i = 0; i < 200; i++) new GameObject("o" + i).AddComponent<Busy>();
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        });
        runner.Step(30); // warm up: starts, first routine steps, jitted code

        // SteadyBytes decides how often the action runs, so the frames are counted here: one
        // window would make 30 + 120 = 150.
        int windows = 0;
        long allocated = Allocations.SteadyBytes(() =>
        {
            windows++;
            runner.Step(120);
            // Puts the camera lookup inside the measured window as well.
            _ = runner.Engine.MainCamera;
        });

        Assert.Equal(0, allocated);
        int frames = 30 + 120 * windows;
        var any = runner.Engine.FindObjectOfType<Busy>()!;
        Assert.True(any.ticks > 5 && any.updates == frames, $"ticks {any.ticks}, updates {any.updates}");
        Assert.Equal(frames, hooked.frames);
    }
}
