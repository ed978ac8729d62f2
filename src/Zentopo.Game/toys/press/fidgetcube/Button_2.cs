using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.FidgetCube;

/// <summary>A rocker: each press snaps it to the other of its two tilts, with a clack for each way.</summary>
public sealed class Button_2 : Component
{
    /// <summary>The two local Euler rotations (degrees).</summary>
    public Vector3 stateOpen;
    public Vector3 stateClose;

    public AudioClip? audioClip;

    /// <summary>The clack of opening; none: <see cref="audioClip"/>.</summary>
    public AudioClip? audioClip1;

    [NotSceneValue] public bool isOpen = true;

    public void Action()
    {
        if (isOpen)
        {
            transform.localEulerAngles = stateClose;
            isOpen = false;
            FixgetCubeController.Play(audioClip);
            return;
        }
        transform.localEulerAngles = stateOpen;
        isOpen = true;
        FixgetCubeController.Play(audioClip1 ?? audioClip);
    }

    public void DeAction()
    {
    }
}
