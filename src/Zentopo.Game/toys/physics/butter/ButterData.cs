using Zentopo.Engine;

namespace Zentopo.Game.Toys.Butter;

/// <summary>What a butter piece knows: whether it has been touched, and its untouched and touched looks.</summary>
public sealed class ButterData
{
    /// <summary>The piece has been touched since the last reset.</summary>
    public bool isHit { get; set; }

    /// <summary>The untouched looks.</summary>
    public Sprite[] m_SpriteStart = Array.Empty<Sprite>();

    /// <summary>The touched, finger-marked looks.</summary>
    public Sprite[] m_SpriteEnd = Array.Empty<Sprite>();

    /// <summary>The piece's sprite (taken from the piece at its first reset when not set).</summary>
    public SpriteRenderer? _spriteRenderer;
}
