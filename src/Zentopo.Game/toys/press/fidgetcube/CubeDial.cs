using System.Numerics;
using Zentopo.Engine;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.FidgetCube;

/// <summary>
/// What the cube's dial and gear share: a finger circling the centre turns the part clockwise as it
/// circles clockwise; inside a small dead zone round the centre the part stays, but the finger's
/// angle is still followed, so leaving the zone does not jump. The own source (a turning loop) plays
/// while the finger moves and pauses a tenth of a second after it stops.
/// </summary>
public abstract class CubeDial : Component
{
    /// <summary>Squared pixels round the centre inside which the finger does not turn the part (20 pixels).</summary>
    public const float DeadZoneSquared = 400f;

    /// <summary>Seconds the turning sound goes on after the finger stops.</summary>
    public const float SoundHold = 0.1f;

    /// <summary>The accumulated clockwise angle (degrees).</summary>
    public float wheelAngle;

    /// <summary>Multiplies the turn.</summary>
    public int direction = 1;

    /// <summary>The turning loop, or none.</summary>
    public AudioSource? audioSource;

    [NotSceneValue] public Vector2 centerPoint;
    [NotSceneValue] public float wheelPrevAngle;
    [NotSceneValue] public Vector2 mousePos;
    [NotSceneValue] public bool isCheck;
    [NotSceneValue] public float timeSound = SoundHold;

    /// <summary>The point at the centre; its parent is the part that turns.</summary>
    protected abstract Transform? Centre { get; }

    /// <summary>Poses the turning part for the current <see cref="wheelAngle"/>.</summary>
    protected abstract void Turn(Transform part);

    /// <summary>The unsigned angle in degrees (0 to 180) between the screen's up and the pointer seen from the centre.</summary>
    float PointerAngle(Vector2 p)
    {
        var d = p - centerPoint;
        if (d == Vector2.Zero) return 0f;
        return MathF.Acos(Math.Clamp(d.Y / d.Length(), -1f, 1f)) * Mathf.Rad2Deg;
    }

    public void Action()
    {
        isCheck = true;
        var camera = engine.MainCamera;
        var centre = Centre;
        if (camera is not null && centre is not null)
        {
            var s = camera.WorldToScreenPoint(centre.position);
            centerPoint = new Vector2(s.X, s.Y);
        }
        mousePos = Input.mousePosition2;
        wheelPrevAngle = PointerAngle(mousePos);
    }

    public void DeAction()
    {
        isCheck = false;
        Step();
    }

    protected override void Update()
    {
        if (isCheck) Step();
        else if (audioSource is not null && audioSource.isPlaying) audioSource.Pause();
    }

    void Step()
    {
        var p = Input.mousePosition2;
        float a = PointerAngle(p);
        if (Vector2.DistanceSquared(p, centerPoint) >= DeadZoneSquared)
        {
            if (p.X > centerPoint.X) wheelAngle += a - wheelPrevAngle;
            else wheelAngle -= a - wheelPrevAngle;
        }
        if (Centre?.parent is { } part) Turn(part);

        if (mousePos != p)
        {
            timeSound = SoundHold;
            if (audioSource is not null && !audioSource.isPlaying && ToyFeedback.SoundOn) audioSource.Play();
        }
        else
        {
            if (timeSound > 0f) timeSound -= Time.deltaTime;
            if (timeSound <= 0f && audioSource is not null && audioSource.isPlaying) audioSource.Pause();
        }
        wheelPrevAngle = a;
        mousePos = p;
    }
}
