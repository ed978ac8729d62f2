using Zentopo.Engine;

namespace Zentopo.Game.Toys.TiltBox;

/// <summary>The four walls of the box.</summary>
public sealed class Border
{
    public Transform? m_border_Top;
    public Transform? m_border_Bot;
    public Transform? m_border_Right;
    public Transform? m_border_Left;
}
