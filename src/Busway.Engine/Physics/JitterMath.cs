/*
 * Converts vectors and quaternions component by component between System.Numerics and Jitter, with
 * two quaternion helpers: a guarded normalize and the spin between two orientations.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Busway.Engine.Physics;

/// <summary>Between System.Numerics (the engine's maths) and Jitter's own vector types; same layouts and conventions.</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToN(this in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToN(this in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion NormalizedOrIdentity(Quaternion q)
    {
        var l = q.LengthSquared();
        // A length under about 1e-6, a NaN, or a square that overflows to infinity gives identity
        // instead.
        return l > 1e-12f && float.IsFinite(l) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    /// <summary>Angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/> seconds.</summary>
    public static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = to * Quaternion.Conjugate(from);
        // Both signs are the same turn; W at or above zero takes the short way, so 270 degrees
        // becomes 90 the other way.
        if (d.W < 0) d = Quaternion.Negate(d);
        var xyz = new Vector3(d.X, d.Y, d.Z);
        var s = xyz.Length();
        // For a tiny turn the half angle's sine is nearly the half angle itself, which avoids
        // dividing by a vanishing s.
        if (s < 1e-7f) return 2f * xyz / dt;
        var angle = 2f * MathF.Atan2(s, d.W);
        return xyz / s * (angle / dt);
    }
}
