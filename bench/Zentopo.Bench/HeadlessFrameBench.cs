using System.Collections;
using BenchmarkDotNet.Attributes;
using Zentopo.Engine;

namespace Zentopo.Bench;

/// <summary>
/// One headless frame of a scene with 2,000 objects, each running an Update and a timed routine
/// (WaitForSeconds in a loop). "Allocated" is bytes per frame: with a cached wait it must be zero;
/// a fresh WaitForSeconds per loop is the game's own allocation, not the engine's.
/// </summary>
[MemoryDiagnoser]
public class HeadlessFrameBench
{
    public const int ObjectCount = 2000;

    sealed class Ticker : Component
    {
        static readonly WaitForSeconds CachedWait = new(0.25f);
        public bool cached;
        public int ticks;
        public float phase;

        protected internal override void Start() => StartCoroutine(Loop());

        IEnumerator Loop()
        {
            while (true)
            {
                yield return cached ? CachedWait : new WaitForSeconds(0.25f);
                ticks++;
            }
        }

        protected internal override void Update()
        {
            phase += Time.deltaTime;
            if (phase > 1f) phase -= 1f;
        }
    }

    ManualClock _clock = null!;
    GameEngine _engine = null!;

    [Params(true, false)]
    public bool CachedWait { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _engine = new GameEngine(new EngineOptions { Clock = _clock });
        bool cached = CachedWait;
        _engine.SceneManager.Register(new SceneDefinition(1, "bench", "Bench", _ =>
        {
            for (int i = 0; i < ObjectCount; i++)
            {
                var go = new GameObject("ticker " + i);
                go.transform.position = new System.Numerics.Vector3(i % 50, 0, i / 50);
                go.AddComponent<Ticker>().cached = cached;
            }
        }));
        _engine.SceneManager.LoadImmediately("bench");
        for (int i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 60.0);
        _engine.Frame();
    }
}
