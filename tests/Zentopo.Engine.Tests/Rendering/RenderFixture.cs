using System.Numerics;

namespace Zentopo.Engine.Tests.Rendering;

/// <summary>An engine on a manual clock, stepped a fixed time per frame.</summary>
sealed class RenderFixture : IDisposable
{
    public readonly ManualClock Clock = new();
    public readonly GameEngine Engine;

    public RenderFixture(int seed = 1)
    {
        Engine = new GameEngine(new EngineOptions { Clock = Clock, Seed = seed });
        Engine.Frame(); // the first frame has no elapsed time
    }

    public void Step(int frames = 1, double dt = 0.1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(dt);
            Engine.Frame();
        }
    }

    /// <summary>A 1 x 1 quad on the xy plane facing -z, uv (0,0) at the bottom-left.</summary>
    public static Mesh Quad()
    {
        var m = new Mesh
        {
            vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0) },
            uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
        };
        m.triangles = new[] { 0, 3, 2, 0, 2, 1 };
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    public void Dispose() => Engine.Dispose();
}
