using BenchmarkDotNet.Attributes;
using Zentopo.Engine;

namespace Zentopo.Bench.Rendering;

/// <summary>
/// One frame of particle simulation at steady state (emission and deaths balanced), for the
/// frame budget and to show it allocates nothing once warmed up.
/// dotnet run -c Release --project bench/Zentopo.Bench -- --filter '*ParticleSimulationBench*'
/// </summary>
[MemoryDiagnoser]
public class ParticleSimulationBench
{
    GameEngine _engine = null!;
    ManualClock _clock = null!;
    ParticleSystem _ps = null!;

    [Params(2000, 10000)]
    public int Particles;

    [Params(ParticleSystemSimulationSpace.Local, ParticleSystemSimulationSpace.World)]
    public ParticleSystemSimulationSpace Space;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _engine = new GameEngine(new EngineOptions { Clock = _clock, Seed = 3 });
        var go = new GameObject("burst");
        go.SetActive(false);
        _ps = go.AddComponent<ParticleSystem>();
        _ps.main.maxParticles = Particles;
        _ps.main.startLifetime = new MinMax(0.8f, 1.2f);
        _ps.main.startSpeed = new MinMax(1f, 4f);
        _ps.main.gravityModifier = 0.5f;
        _ps.main.drag = 0.2f;
        _ps.main.simulationSpace = Space;
        _ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        _ps.emission.rateOverTime = Particles; // about Particles alive at once
        _ps.sizeOverLifetime.enabled = true;
        _ps.colorOverLifetime.enabled = true;
        go.SetActive(true);
        for (int i = 0; i < 180; i++) Frame();
    }

    void Frame()
    {
        _clock.Advance(1.0 / 60.0);
        _engine.Frame();
    }

    /// <summary>Just the simulation step.</summary>
    [Benchmark]
    public int Simulate()
    {
        _ps.Simulate(1f / 60f);
        return _ps.particleCount;
    }

    /// <summary>A whole engine frame with the system in it.</summary>
    [Benchmark]
    public int EngineFrame()
    {
        Frame();
        return _ps.particleCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
