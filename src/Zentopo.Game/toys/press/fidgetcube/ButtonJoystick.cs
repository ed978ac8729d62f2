using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Tweening;

namespace Zentopo.Game.Toys.FidgetCube;

/// <summary>
/// A joystick: while held its stick points at the finger (on a plane a little in front of it); let
/// go anywhere, it springs back to its rest in a tenth of a second with a click, and gives a pulse
/// once back.
/// </summary>
public sealed class ButtonJoystick : Component
{
    public const float SpringSeconds = 0.1f;

    /// <summary>How far in front of the stick, towards the camera, the finger's plane lies (world units).</summary>
    public const float AimAhead = 3.5f;

    public AudioClip? clip;

    [NotSceneValue] public bool isInteractive;

    /// <summary>The stick's local rotation at the start: its rest.</summary>
    [NotSceneValue] public Quaternion rotationStart = Quaternion.Identity;

    [NotSceneValue] public Transform? thisTrans;
    [NotSceneValue] public Camera? _mainCamera;
    [NotSceneValue] public Transform? transCamera;

    Action? _back;

    protected override void Start()
    {
        thisTrans = transform;
        rotationStart = thisTrans.localRotation;
        _mainCamera = engine.MainCamera;
        transCamera = _mainCamera?.transform;
    }

    public void Action()
    {
        // A new grab takes the stick from wherever a spring back has got to.
        transform.KillTweens();
        isInteractive = true;
    }

    /// <summary>
    /// The release: the controller's message may come before this frame's update has seen the
    /// finger lift, so it springs the stick back itself unless that has already happened.
    /// </summary>
    public void DeAction()
    {
        if (isInteractive) Release();
    }

    protected override void Update()
    {
        if (!isInteractive) return;
        if (Input.GetMouseButton(0) && _mainCamera is not null && transCamera is not null && thisTrans is not null)
        {
            var p = Input.mousePosition;
            float depth = thisTrans.position.Z - transCamera.position.Z - AimAhead;
            thisTrans.LookAt(_mainCamera.ScreenToWorldPoint(new Vector3(p.X, p.Y, depth)), Vector3.UnitY);
        }
        if (Input.GetMouseButtonUp(0)) Release();
    }

    void Release()
    {
        isInteractive = false;
        _back ??= Back;
        transform.TweenLocalRotateQuaternion(rotationStart, SpringSeconds).SetEase(Ease.InOutFlash).OnComplete(_back);
        FixgetCubeController.Play(clip);
    }

    void Back() => FixgetCubeController.Pulse(this);
}
