using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Tweening;

namespace Zentopo.Game.Toys.Crocodile;

/// <summary>
/// One tooth of the crocodile. Its forward axis points out of the gum towards its tip, so the
/// pressed-in position, one unit back along it, sinks the tooth into the jaw.
/// </summary>
public sealed class Tooth : Component
{
    public const float PressSeconds = 0.25f;

    /// <summary>Pressing this tooth makes the crocodile bite.</summary>
    public bool isfalse;

    /// <summary>The pressed-in world position: one unit behind the rest position along the tooth's forward axis.</summary>
    public Vector3 activeState;

    /// <summary>The rest world position.</summary>
    [NotSceneValue] public Vector3 defaultState;

    bool _taken;
    Action? _pressed;

    protected override void Start() => TakeStates();

    // Taken once, where the tooth was built.
    void TakeStates()
    {
        if (_taken) return;
        _taken = true;
        defaultState = transform.position;
        activeState = defaultState - transform.forward;
    }

    /// <summary>Presses the tooth in; when it is down, the bad tooth bites and every tooth clicks.</summary>
    public void OnClick()
    {
        TakeStates();
        _pressed ??= Pressed;
        transform.TweenMove(activeState, PressSeconds).OnComplete(_pressed);
    }

    void Pressed()
    {
        var controller = CrocodileController.Instance;
        if (controller is null) return;
        if (isfalse) controller.Bite();
        controller.PlayAudioTooth();
    }

    /// <summary>Back at rest at once; <paramref name="isFalse"/> says whether it is now the bad tooth.</summary>
    public void OnReset(bool isFalse)
    {
        TakeStates();
        transform.KillTweens();
        transform.position = defaultState;
        isfalse = isFalse;
    }
}
