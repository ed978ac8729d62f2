namespace Zentopo.Platform.Raylib;

/// <summary>The passes a renderer runs, kept in <see cref="IRenderPass.Order"/> (ties keep the order they were added in).</summary>
public sealed class RenderPassRegistry
{
    readonly List<IRenderPass> _passes = new();

    public int Count => _passes.Count;
    public IRenderPass this[int index] => _passes[index];

    public T Add<T>(T pass) where T : IRenderPass
    {
        ArgumentNullException.ThrowIfNull(pass);
        int i = _passes.Count;
        while (i > 0 && _passes[i - 1].Order > pass.Order) i--;
        _passes.Insert(i, pass);
        return pass;
    }

    public bool Remove(IRenderPass pass) => _passes.Remove(pass);

    public T? Find<T>() where T : class, IRenderPass
    {
        foreach (var p in _passes)
            if (p is T t) return t;
        return null;
    }
}

/// <summary>
/// The passes every game window runs. Each drawing feature adds itself here with one line, so the
/// host and the benchmarks get the same set.
/// </summary>
public static class DefaultRenderPasses
{
    public static void AddTo(RaylibRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        renderer.Passes.Add(new BlobShadowRenderPass(renderer));
        renderer.Passes.Add(new LineRenderPass(renderer));
        renderer.Passes.Add(new SpriteRenderPass(renderer));
        renderer.Passes.Add(new ParticleRenderPass(renderer));
        renderer.Passes.Add(new UI.CanvasRenderPass(renderer));
    }
}
