using Zentopo.Engine;

namespace Zentopo.Game.Toys.Kit;

/// <summary>
/// The colour scheme of a sheet, asked for one colour per bubble in bubble order after
/// <see cref="OnReset"/>. By itself it colours every bubble opaque white.
/// </summary>
public class ColorCustom : Component
{
    /// <summary>Tells the sheet's owner which kind of scheme this is.</summary>
    public PopItColor _popItColor;

    /// <summary>The sheet's texture for the texture look.</summary>
    public Texture2D? _mainTexture;

    /// <summary>Starts the scheme again from its first bubble.</summary>
    public virtual void OnReset()
    {
    }

    /// <summary>The colour of the next bubble.</summary>
    public virtual Color OnGetColor() => Color.white;
}
