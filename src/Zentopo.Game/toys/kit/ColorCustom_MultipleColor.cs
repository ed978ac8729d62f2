using Zentopo.Engine;

namespace Zentopo.Game.Toys.Kit;

/// <summary>
/// Colour bands: band i colours <c>_Number[i]</c> consecutive bubbles with <c>_color[i]</c> (a length
/// of 0 or less colours one). Once the bands are used up, each remaining colour colours one bubble,
/// then every bubble is white. A scheme without band lengths colours every bubble white.
/// </summary>
public class ColorCustom_MultipleColor : ColorCustom
{
    /// <summary>Band lengths.</summary>
    public int[] _Number = Array.Empty<int>();

    /// <summary>Band colours.</summary>
    public List<Color> _color = new();

    /// <summary>The current band.</summary>
    [NotSceneValue] public int number;

    /// <summary>How many bubbles the current band still colours.</summary>
    [NotSceneValue] public int _currentNumber;

    public override void OnReset()
    {
        number = 0;
        _currentNumber = _Number is { Length: > 0 } ? _Number[0] : 0;
    }

    public override Color OnGetColor()
    {
        if (_Number is not { Length: > 0 }) return Color.white;
        var result = _color is not null && number >= 0 && number < _color.Count ? _color[number] : Color.white;
        _currentNumber--;
        if (_currentNumber <= 0)
        {
            number++;
            _currentNumber = number < _Number.Length ? _Number[number] : 0;
        }
        return result;
    }
}
