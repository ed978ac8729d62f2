namespace Zentopo.Game.Toys.Kit;

/// <summary>Which kind of colour scheme a pop-it or bubble sheet carries.</summary>
public enum PopItColor
{
    Multiple = 0,
    Single = 1,
    Texture = 2,
}
