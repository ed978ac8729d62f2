namespace Zentopo.Engine;

// The frame: clock, input, fixed steps, updates, routines, animations, destruction, and the guards that keep one fault local.
public sealed partial class GameEngine
{
    /// <summary>
    /// Runs one frame: input snapshot, fixed steps, Update, routines, value animations, LateUpdate,
    /// destroy queue. Drawing is the host's, after this returns.
    /// </summary>
    public void Frame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _current = this;
        double now = _clock.Now;
        float raw = double.IsNaN(_lastNow) ? 0f : (float)(now - _lastNow);
        _lastNow = now;
        float unscaled = Math.Clamp(raw, 0f, Time.maximumDeltaTime);
        Time.frameCount++;
        Time.unscaledDeltaTime = unscaled;
        Time.unscaledTime += unscaled;
        Time.realtimeSinceStartup = (float)now;
        Time.frameDeltaTime = unscaled * Time.timeScale;
        Time.deltaTime = Time.frameDeltaTime;
        Time.time += Time.frameDeltaTime;
        Time.frameMoment = unscaled;

        Input.BeginFrame(_inputSource, unscaled);
        while (_mainThreadQueue.TryDequeue(out var work)) Guard(work, "main-thread work");
        SceneManager.ProcessFrameStart();
        RunStarts();
        RunSystems(Hook.FrameStart, 0f);

        // Fixed steps from an accumulator of scaled time.
        double carried = _fixedAccumulator;
        _fixedAccumulator += Time.frameDeltaTime;
        float fdt = Time.fixedDeltaTime;
        int steps = 0;
        while (_fixedAccumulator >= fdt - 1e-7 && steps < Time.maximumFixedStepsPerFrame)
        {
            _fixedAccumulator -= fdt;
            steps++;
            Time.inFixedTimeStep = true;
            Time.deltaTime = fdt;
            Time.fixedTime += fdt;
            Time.fixedStepCount++;
            Time.frameMoment = FixedStepMoment(steps * (double)fdt - carried, unscaled);
            _fixedList.Run(this, static c => c.FixedUpdate());
            RunSystems(Hook.FixedStep, fdt);
            Routines.StepFixed();
            Time.inFixedTimeStep = false;
            Time.deltaTime = Time.frameDeltaTime;
            RunStarts();
        }
        // Steps beyond the cap are dropped, not carried into later frames.
        if (steps == Time.maximumFixedStepsPerFrame && _fixedAccumulator >= fdt) _fixedAccumulator %= fdt;
        Time.frameMoment = unscaled;

        RunStarts();
        _updateList.Run(this, static c => c.Update());
        Routines.StepFrame();
        RunSystems(Hook.Animate, 0f);
        _lateList.Run(this, static c => c.LateUpdate());
        RunSystems(Hook.LateFrame, 0f);
        Routines.StepEndOfFrame();
        ProcessDestroys();
        RunSystems(Hook.FrameEnd, 0f);
    }

    /// <summary>Where in the frame's real time a fixed step ending <paramref name="scaledIntoFrame"/> seconds of game time into it falls.</summary>
    float FixedStepMoment(double scaledIntoFrame, float unscaled) =>
        Time.timeScale > 0f ? Math.Clamp((float)(scaledIntoFrame / Time.timeScale), 0f, unscaled) : unscaled;

    enum Hook
    {
        FrameStart,
        FixedStep,
        Animate,
        LateFrame,
        FrameEnd,
    }

    // Index loop without delegates: no garbage per frame, and a system added by a hook does not break the walk.
    void RunSystems(Hook hook, float dt)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            try
            {
                switch (hook)
                {
                    case Hook.FrameStart: s.OnFrameStart(); break;
                    case Hook.FixedStep: s.OnFixedStep(dt); break;
                    case Hook.Animate: s.OnAnimate(); break;
                    case Hook.LateFrame: s.OnLateFrame(); break;
                    default: s.OnFrameEnd(); break;
                }
            }
            catch (Exception e)
            {
                Log.LogException(e, s.GetType().Name);
            }
        }
    }

    void NotifyStateChanged(Component c, bool on)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            try
            {
                s.OnComponentStateChanged(c, on);
            }
            catch (Exception e)
            {
                Log.LogException(e, s.GetType().Name);
            }
        }
    }

    void NotifyDestroying(EngineObject target)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            try
            {
                s.OnDestroying(target);
            }
            catch (Exception e)
            {
                Log.LogException(e, s.GetType().Name);
            }
        }
    }

    internal void Guard(Action a, string what)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.LogException(e, what);
        }
    }

    internal void GuardComponent(Component c, Action<Component> a, string step)
    {
        try
        {
            a(c);
        }
        catch (Exception e)
        {
            string owner = c.IsAttached ? c.gameObject.name : "(detached)";
            Log.LogError($"{c.GetType().Name}.{step} on '{owner}' failed: {e}");
        }
    }

    /// <summary>Queues work finished on another thread to run at the start of the next frame.</summary>
    public void Post(Action work) => _mainThreadQueue.Enqueue(work);

    /// <summary>Asks the program to quit: the Quitting handlers run once, then the host closes.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        var handlers = Quitting;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
            Guard((Action)d, "quit");
    }
}
