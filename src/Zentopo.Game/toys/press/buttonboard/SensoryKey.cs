using Zentopo.Engine;
using Zentopo.Engine.Tweening;

namespace Zentopo.Game.Toys.ButtonBoard;

/// <summary>
/// What the board's two kinds of key share: a key travels in over a tenth of a second and clicks at
/// the bottom, and travels back and clicks again at the top. A release that comes while it is still
/// going down waits until it is down, so a quick tap always gives both clicks.
/// </summary>
public abstract class SensoryKey : Component, IButtonSensory
{
    public const float TravelSeconds = 0.1f;

    /// <summary>Played when the key reaches the bottom.</summary>
    public AudioClip? _clip_1;

    /// <summary>Played when the key is back at the top.</summary>
    public AudioClip? _clip_2;

    /// <summary>The key is held (pressed and not yet released).</summary>
    [NotSceneValue] public bool isChange;

    /// <summary>The key is at the bottom: its press has completed and its return has not.</summary>
    [NotSceneValue] public bool isComplete;

    /// <summary>A release came before the press completed and waits for it.</summary>
    [NotSceneValue] public bool isEnd;

    /// <summary>How far in the key is: 0 at rest, 1 at the bottom.</summary>
    [NotSceneValue] public float travel;

    Tweener<float>? _move;
    Action<float>? _apply;

    /// <summary>Shows the key <paramref name="t"/> of the way in (0 at rest, 1 at the bottom).</summary>
    protected abstract void Pose(float t);

    public void OnAction(Action? callback)
    {
        if (isChange) return;
        isChange = true;
        // A new press supersedes a release still waiting from an earlier one: without this, a finger
        // that slid off mid-descent and came back would see the key spring up under it, and every
        // later hold of the key would spring back at once.
        isEnd = false;
        Move(1f, () =>
        {
            isComplete = true;
            Game74_SensoryButton.PlayAudioEffect(_clip_1);
            callback?.Invoke();
        });
    }

    public void OnDeAction(Action? callback)
    {
        if (!isChange) return;
        isChange = false;
        if (isComplete && !isEnd) Return(callback);
        else isEnd = true;
    }

    protected override void Update()
    {
        if (!isEnd || !isComplete) return;
        isEnd = false;
        Return(null);
    }

    void Return(Action? callback) => Move(0f, () =>
    {
        isComplete = false;
        Game74_SensoryButton.PlayAudioEffect(_clip_2);
        callback?.Invoke();
    });

    /// <summary>
    /// Moves the key to <paramref name="to"/> from where it is now, at the speed of a full travel in
    /// <see cref="TravelSeconds"/>; a movement still running is replaced (its end never runs).
    /// </summary>
    void Move(float to, Action onDone)
    {
        _move?.Kill();
        _apply ??= t =>
        {
            travel = Math.Clamp(t, 0f, 1f);
            Pose(travel);
        };
        float seconds = TravelSeconds * MathF.Abs(to - travel);
        _move = this.TweenFloat(travel, to, seconds, _apply);
        _move.OnComplete(() =>
        {
            _move = null;
            onDone();
        });
    }
}
