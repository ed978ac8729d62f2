using System.Numerics;

namespace Zentopo.Game.Toys.Switches;

/// <summary>One pose of a switch's moving part: local position and local Euler angles in degrees.</summary>
public sealed class ButtonState
{
    public Vector3 pos;
    public Vector3 rot;

    public ButtonState() { }

    public ButtonState(Vector3 pos, Vector3 rot)
    {
        this.pos = pos;
        this.rot = rot;
    }
}
