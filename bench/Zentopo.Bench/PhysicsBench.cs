using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zentopo.Engine;
using Zentopo.Testing;

namespace Zentopo.Bench;

/// <summary>
/// 500 dynamic bodies dropped on a floor and stepped for 10 s of game time (500 fixed steps),
/// once through our components and once on Jitter2 directly with the same bodies and settings.
/// The Ratio column is our overhead; the allocation column shows what the steps allocate.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 20, invocationCount: 1)]
public class PhysicsBench
{
    const int Bodies = 500;
    const float Step = 0.02f;
    const int Steps = 500;

    SceneRunner? _runner;
    PhysicsWorld? _physics;
    World? _world;

    static IEnumerable<(Vector3 position, bool sphere)> Layout()
    {
        for (int i = 0; i < Bodies; i++)
        {
            int x = i % 10, z = i / 10 % 10, y = i / 100;
            yield return (new Vector3((x - 4.5f) * 1.1f, 1f + y * 1.1f, (z - 4.5f) * 1.1f), i % 2 == 0);
        }
    }

    [IterationSetup(Target = nameof(Components))]
    public void SetupComponents()
    {
        _runner = new SceneRunner();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        foreach (var (p, sphere) in Layout())
        {
            var go = new GameObject("Body");
            go.transform.position = p;
            if (sphere) go.AddComponent<SphereCollider>().radius = 0.4f;
            else go.AddComponent<BoxCollider>().size = new Vector3(0.8f);
            go.AddComponent<Rigidbody>();
        }
        _physics = PhysicsWorld.Of(_runner.Engine);
        _physics.SyncTransforms(); // the bodies join the world here, outside the measurement
    }

    [IterationCleanup(Target = nameof(Components))]
    public void CleanupComponents() => _runner?.Dispose();

    [Benchmark]
    public void Components()
    {
        for (int i = 0; i < Steps; i++) _physics!.Step(Step);
    }

    [IterationSetup(Target = nameof(Direct))]
    public void SetupDirect()
    {
        _world = new World { SolveMode = SolveMode.Deterministic };
        // The same bodies and settings as the components make: default material friction 0.6,
        // angular drag 0.05 as damping per step, unit mass.
        var floor = _world.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.AddShape(new BoxShape(40f, 1f, 40f), MassInertiaUpdateMode.Preserve);
        floor.Friction = 0.6f;
        foreach (var (p, sphere) in Layout())
        {
            var b = _world.CreateRigidBody();
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.AddShape(sphere ? new SphereShape(0.4f) : new BoxShape(0.8f), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(1f);
            b.Friction = 0.6f;
            b.Damping = (0f, 0.05f * Step);
        }
    }

    [IterationCleanup(Target = nameof(Direct))]
    public void CleanupDirect() => _world?.Dispose();

    [Benchmark(Baseline = true)]
    public void Direct()
    {
        for (int i = 0; i < Steps; i++) _world!.Step(Step, false);
    }
}
