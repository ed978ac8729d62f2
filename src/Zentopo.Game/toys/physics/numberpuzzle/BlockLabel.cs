using Zentopo.Engine;

namespace Zentopo.Game.Toys.NumberPuzzle;

/// <summary>
/// The number printed on a block's top face: setting <see cref="text"/> shows that label's face
/// picture on the renderer of the label's object.
/// </summary>
public sealed class BlockLabel : Component
{
    string _text = "";

    /// <summary>The face pictures by label, shared by every block.</summary>
    [NotSceneValue] public IReadOnlyDictionary<string, Texture2D> faces = new Dictionary<string, Texture2D>();

    public string text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            var renderer = GetComponent<MeshRenderer>();
            if (renderer?.sharedMaterial is { } material && faces.TryGetValue(_text, out var face)) material.mainTexture = face;
        }
    }
}
