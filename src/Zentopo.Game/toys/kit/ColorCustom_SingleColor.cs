using Zentopo.Engine;

namespace Zentopo.Game.Toys.Kit;

/// <summary>One colour for every bubble.</summary>
public class ColorCustom_SingleColor : ColorCustom
{
    public Color _defaultColor = Color.white;

    public override Color OnGetColor() => _defaultColor;
}
