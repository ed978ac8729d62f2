using Zentopo.Engine;

namespace Zentopo.Game.Toys.FidgetCube;

/// <summary>A vibration pad: a medium pulse every frame while it is held.</summary>
public sealed class ButtonVibration : Component
{
    [NotSceneValue] public bool isCheck;

    public void Action() => isCheck = true;

    public void DeAction() => isCheck = false;

    protected override void Update()
    {
        if (isCheck) FixgetCubeController.Pulse(this);
    }
}
