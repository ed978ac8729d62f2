/*
 * Steps the registered particle systems once per frame. ParticleSystem joins the list in OnEnable
 * and leaves it in OnDisable. OnAnimate advances each one, gathers those that report finishing,
 * and applies their stop actions in a second pass.
 */
namespace Zentopo.Engine;

/// <summary>Simulates every enabled particle system once a frame, after Update and timed routines.</summary>
public sealed class ParticleSimulation : EngineSystem
{
    readonly List<ParticleSystem> _systems = new();
    readonly List<ParticleSystem> _finished = new();

    public IReadOnlyList<ParticleSystem> Systems => _systems;

    internal void Register(ParticleSystem ps)
    {
        if (!_systems.Contains(ps)) _systems.Add(ps);
    }

    internal void Unregister(ParticleSystem ps) => _systems.Remove(ps);

    protected internal override void OnAnimate()
    {
        var time = Engine.Time;
        for (int i = 0; i < _systems.Count; i++)
        {
            var ps = _systems[i];
            // A negative speed is clamped to 0, and Simulate ignores a step of 0, so the system
            // freezes rather than running backwards.
            float dt = (ps.main.useUnscaledTime ? time.unscaledDeltaTime : time.deltaTime) * MathF.Max(0f, ps.main.simulationSpeed);
            bool finished;
            try
            {
                finished = ps.Simulate(dt);
            }
            catch (Exception e)
            {
                // The failure is logged and the loop goes on, so one broken system does not cost
                // the others their step.
                Engine.Log.LogException(e, "ParticleSystem on '" + ps.name + "'");
                continue;
            }
            if (finished && ps.main.stopAction != ParticleSystemStopAction.None) _finished.Add(ps);
        }
        // Stop actions change the list above, so they run after it.
        for (int i = 0; i < _finished.Count; i++)
        {
            var ps = _finished[i];
            // An earlier stop action may already have destroyed or detached this one.
            if (!ps || !ps.IsAttached) continue;
            if (ps.main.stopAction == ParticleSystemStopAction.Disable) ps.gameObject.SetActive(false);
            else Engine.Destroy(ps.gameObject);
        }
        _finished.Clear();
    }
}
