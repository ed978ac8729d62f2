/*
 * Holds the float, vector and quaternion helpers that the engine's maths rests on. Mathf works on
 * scalars, Vec builds on it for vectors, and Quat uses both for rotations. Angles go in and out in
 * degrees and are converted to radians only around the System.Numerics and MathF calls. Degenerate
 * input such as a zero vector gets a fixed fallback, usually zero or the identity, in place of
 * NaN. The classes keep no changing state; SmoothDamp hands its velocity back to the caller by
 * reference.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zentopo.Engine;

/// <summary>Float helpers in the engine's conventions (degrees, y up, left-handed).</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Returns 0 for an empty range, where the division would fail. Reversed ranges work: from 10
    /// to 0, the value 2.5 gives -7.5 / -10 = 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => MathF.Abs(b - a) < 1e-12f ? 0f : Clamp01((v - a) / (b - a));
    public static float Abs(float v) => MathF.Abs(v);
    /// <summary>
    /// Zero counts as positive here, whereas MathF.Sign returns 0 for it.
    /// </summary>
    public static float Sign(float v) => v >= 0f ? 1f : -1f;
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static float Sqrt(float v) => MathF.Sqrt(v);
    public static float Sin(float v) => MathF.Sin(v);
    public static float Cos(float v) => MathF.Cos(v);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);
    public static float Pow(float a, float b) => MathF.Pow(a, b);
    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
    public static int FloorToInt(float v) => (int)MathF.Floor(v);
    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);
    /// <summary>
    /// The tolerance is relative, one millionth of the larger magnitude, but never below 0.000008,
    /// so that values close to zero can still match.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f * 8f);

    /// <summary>
    /// Floor rounds down, so negative input wraps upwards: -30 with length 360 gives -30 + 360 =
    /// 330. The clamp catches rounding errors, which means the result can equal length itself.
    /// Length must not be zero, or the result is NaN.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    public static float PingPong(float t, float length)
    {
        // One full cycle is there and back, twice the length. With length 3, t = 4 gives 3 - |4 -
        // 3| = 2, on the way back.
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Shortest signed difference between two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 350 to 10 the difference -340 wraps to 20. From 10 to 350 it wraps to 340, and the
        // next step turns that into -20.
        float delta = Repeat(target - current, 360f);
        if (delta > 180f) delta -= 360f;
        return delta;
    }

    /// <summary>
    /// Goes the short way round and does not wrap the result: halfway from 350 to 10 is 360, not 0.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);
    /// <summary>
    /// Returns the target itself once it is within reach, so repeated calls end exactly on it
    /// without overshooting.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // Cubic easing with zero slope at both ends: t = 0.25 becomes 0.15625.
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    /// <summary>
    /// Moves current towards target like a critically damped spring. The caller must keep velocity
    /// between calls, one variable per smoothed value. From 0 to 10 at rest, with smoothTime 1 and
    /// deltaTime 0.5, x is 1 and exp about 0.368, giving an output near 2.63 and a velocity near
    /// 7.37.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        // Keeps the division below finite when smoothTime is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Polynomial approximation of e^-x; it stays between 0 and 1 for any x from 0 up, so long
        // frames do not make the motion blow up.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Both sides are bools: they agree when the output has passed the target or landed on it
        // from above. The value then snaps to the target and the velocity becomes 0.
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = (output - target) / MathF.Max(deltaTime, 1e-6f);
        }
        return output;
    }
}

/// <summary>Vector helpers. Normalising a zero vector gives zero, never NaN.</summary>
public static class Vec
{
    public static readonly Vector3 up = Vector3.UnitY;
    public static readonly Vector3 down = -Vector3.UnitY;
    public static readonly Vector3 right = Vector3.UnitX;
    public static readonly Vector3 left = -Vector3.UnitX;
    public static readonly Vector3 forward = Vector3.UnitZ;
    public static readonly Vector3 back = -Vector3.UnitZ;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 SafeNormalize(this Vector3 v)
    {
        float len = v.Length();
        // The length test avoids dividing by zero, and the finite test turns infinite or NaN input
        // into zero. Callers in Quat test for this zero to detect unusable directions.
        return len > 1e-8f && float.IsFinite(len) ? v / len : Vector3.Zero;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 SafeNormalize(this Vector2 v)
    {
        float len = v.Length();
        return len > 1e-8f && float.IsFinite(len) ? v / len : Vector2.Zero;
    }

    public static bool IsFinite(this Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float len = v.Length();
        // Shortens without turning: (3,4,0) with max 2.5 becomes (1.5,2,0). Shorter vectors are
        // returned as they are.
        return len > max && len > 1e-8f ? v * (max / len) : v;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 d = target - current;
        float len = d.Length();
        // The second test avoids dividing by a length near zero when already at the target.
        return len <= maxDelta || len < 1e-8f ? target : current + d / len * maxDelta;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    /// <summary>Unsigned angle in degrees between two directions.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        // A zero vector has no direction, so the angle is reported as 0.
        if (denom < 1e-15f) return 0f;
        // Rounding can push the cosine just past 1, for which Acos returns NaN.
        float dot = Mathf.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>Signed angle from <paramref name="from"/> to <paramref name="to"/> about <paramref name="axis"/>, in degrees (left-handed: clockwise looking along the axis).</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float unsigned = Angle(from, to);
        float sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        // The sign is 0 when the vectors are parallel or opposite, or when the axis lies in their
        // plane. Taking 1 then keeps the angle, so opposite vectors give 180 and not 0.
        return unsigned * (sign == 0f ? 1f : sign);
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
    {
        float sq = planeNormal.LengthSquared();
        if (sq < 1e-15f) return v;
        // Dividing by the squared length allows a normal of any length: (3,4,0) against (0,2,0)
        // removes (0,4,0) and leaves (3,0,0).
        return v - planeNormal * (Vector3.Dot(v, planeNormal) / sq);
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;
    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
    public static Vector3 ToVector3(this Vector2 v, float z = 0f) => new(v.X, v.Y, z);
}

/// <summary>Quaternion helpers with Euler angles in degrees applied z, then x, then y.</summary>
public static class Quat
{
    public static readonly Quaternion identity = Quaternion.Identity;

    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 n = axis.SafeNormalize();
        // Without an axis there is nothing to turn about, so the result is no rotation.
        if (n == Vector3.Zero) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(n, degrees * Mathf.Deg2Rad);
    }

    /// <summary>Euler angles in degrees, each in [0, 360), such that Euler(result) == q.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix entries for R = Ry * Rx * Rz acting on column vectors.
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // The entries below are products of two components, so q and -q, which are the same
        // rotation, give the same angles.
        float m12 = 2f * (y * z - w * x); // row 1, col 2  (= -sin(pitch))
        float m10 = 2f * (x * y + w * z);   // cos(pitch) sin(roll)
        float m11 = 1f - 2f * (x * x + z * z); // cos(pitch) cos(roll)
        float sinX = Mathf.Clamp(-m12, -1f, 1f);
        // Never negative, so pitch comes out between -90 and 90 before wrapping, and a pitch of
        // -30 is reported as 330.
        float cosX = MathF.Sqrt(m10 * m10 + m11 * m11);
        float ex, ey, ez;
        // atan2 keeps the pitch accurate next to +-90 degrees, where asin loses its digits.
        ex = MathF.Atan2(sinX, cosX);
        // Near +-90 degrees of pitch m10 and m11 both approach zero, and yaw and roll can no
        // longer be told apart.
        if (cosX > 1e-4f)
        {
            float m02 = 2f * (x * z + w * y);
            float m22 = 1f - 2f * (x * x + y * y);
            ey = MathF.Atan2(m02, m22);
            ez = MathF.Atan2(m10, m11);
        }
        else
        {
            // Gimbal lock: fold the roll into the yaw.
            ex = sinX > 0 ? MathF.PI / 2f : -MathF.PI / 2f;
            float m01 = 2f * (x * y - w * z);
            float m00 = 1f - 2f * (y * y + z * z);
            // At +90 only yaw minus roll can be recovered, at -90 only their sum; the sign factor
            // covers both. Euler(90, 30, 10) comes back as about (90, 20, 0).
            ey = MathF.Atan2(m01 * MathF.Sign(sinX), m00);
            ez = 0f;
        }
        return new Vector3(Wrap360(ex * Mathf.Rad2Deg), Wrap360(ey * Mathf.Rad2Deg), Wrap360(ez * Mathf.Rad2Deg));
    }

    static float Wrap360(float deg)
    {
        // The remainder keeps the sign of deg, so negative angles need the added turn.
        float r = deg % 360f;
        if (r < 0f) r += 360f;
        // A tiny negative angle plus 360 can round to 360, outside the promised range; values this
        // close become 0.
        if (r >= 359.9999f) r = 0f;
        return r;
    }

    /// <summary>Rotation whose forward (+z) looks along <paramref name="forward"/> with the given up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = forward.SafeNormalize();
        if (f == Vector3.Zero) return Quaternion.Identity;
        // Up is only a hint: it fixes the right axis, and the true up is rebuilt from f and r
        // further down.
        Vector3 r = Vector3.Cross(up, f).SafeNormalize();
        if (r == Vector3.Zero)
        {
            // Up was zero or parallel to forward. World y replaces it, or world x when forward is
            // itself nearly vertical.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f).SafeNormalize();
        }
        Vector3 u = Vector3.Cross(f, r);
        // System.Numerics multiplies row vectors, so the rows hold the rotated x, y and z axes.
        // Transposing them would give the inverse rotation.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = from.SafeNormalize(), b = to.SafeNormalize();
        if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;
        float dot = Vector3.Dot(a, b);
        if (dot > 0.999999f) return Quaternion.Identity;
        // For opposite vectors the cross product vanishes and names no axis, so a half turn about
        // any perpendicular axis is used. Crossing with x fails when a lies along x; y then
        // serves.
        if (dot < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(axis.SafeNormalize(), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        // The cross product and 1 + cosine are in the ratio of the half-angle's sine and cosine,
        // so normalising is enough and no trigonometry is needed. From x to y this is (0,0,1,1), a
        // quarter turn about z.
        var q = new Quaternion(c.X, c.Y, c.Z, 1f + dot);
        return Quaternion.Normalize(q);
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        // The absolute value treats q and -q as the same rotation, which gives the shorter angle.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        // The dot is the cosine of half the angle, hence the factor 2. Angles below about 0.16
        // degrees are reported as 0.
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Avoids dividing by zero. Because Angle reports very small differences as 0, this also
        // snaps to the target over the last fraction of a degree.
        if (angle < 1e-5f) return to;
        // Turns the step into a fraction of the whole angle: 30 of 90 degrees gives a third. The
        // cap at 1 prevents overshooting.
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathf.Clamp01(t));

    /// <summary>Rotates a vector by a quaternion.</summary>
    public static Vector3 Mul(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
