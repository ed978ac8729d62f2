namespace Zentopo.Engine;

/// <summary>
/// The sprite and line renderers that are enabled on live objects, kept as they turn on and off so
/// a renderer can draw them without walking the scene.
/// </summary>
public sealed class WorldRenderables : EngineSystem
{
    readonly List<SpriteRenderer> _sprites = new();
    readonly List<LineRenderer> _lines = new();

    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;
    public IReadOnlyList<LineRenderer> Lines => _lines;

    internal static WorldRenderables Of(GameEngine engine) => engine.GetOrAddSystem(static () => new WorldRenderables());

    internal void Add(SpriteRenderer s)
    {
        if (!_sprites.Contains(s)) _sprites.Add(s);
    }

    internal void Remove(SpriteRenderer s) => _sprites.Remove(s);

    internal void Add(LineRenderer l)
    {
        if (!_lines.Contains(l)) _lines.Add(l);
    }

    internal void Remove(LineRenderer l) => _lines.Remove(l);
}
