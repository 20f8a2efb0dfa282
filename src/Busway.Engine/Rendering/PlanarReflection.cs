using System.Numerics;

namespace Busway.Engine.Rendering;

/// <summary>
/// The geometry of a flat mirror: reflecting a viewer's pose in the mirror plane, and the
/// projection that clips away everything between the reflected camera and the plane.
/// The world is left-handed like the cameras: views look along +Z with +X to the right, clip
/// depth runs -1..1 (OpenGL), and matrices take row vectors (<c>clip = view * projection</c>) as
/// System.Numerics writes them.
/// </summary>
public static class PlanarReflection
{
    /// <summary>The plane through <paramref name="point"/> with unit <paramref name="normal"/>, moved <paramref name="offset"/> along it.</summary>
    public static Plane MirrorPlane(Vector3 point, Vector3 normal, float offset)
    {
        var n = Vector3.Normalize(normal);
        var p = point + n * offset;
        return new Plane(n, -Vector3.Dot(n, p));
    }

    /// <summary>Signed distance of a point from the plane (positive on the side the normal faces).</summary>
    public static float Distance(Plane plane, Vector3 point) => Vector3.Dot(plane.Normal, point) + plane.D;

    public static Vector3 ReflectPoint(Plane plane, Vector3 point) => point - 2f * Distance(plane, point) * plane.Normal;

    public static Vector3 ReflectDirection(Plane plane, Vector3 direction) =>
        direction - 2f * Vector3.Dot(plane.Normal, direction) * plane.Normal;

    /// <summary>The cameras' perspective: vertical field of view in degrees, optionally flipped left to right.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far, bool mirrored = false)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4
        {
            M11 = (mirrored ? -f : f) / aspect,
            M22 = f,
            M33 = (far + near) / (far - near),
            M34 = 1f,
            M43 = -2f * far * near / (far - near),
        };
    }

    /// <summary>The plane as seen from a camera with that view matrix, as (normal, distance).</summary>
    public static Vector4 CameraSpacePlane(Matrix4x4 view, Plane worldPlane)
    {
        // Plane.Transform takes the point transform and inverts it itself.
        var p = Plane.Transform(worldPlane, view);
        return new Vector4(p.Normal, p.D);
    }

    /// <summary>
    /// Replaces the near plane of <paramref name="projection"/> with <paramref name="clipPlane"/>
    /// (camera space, its normal pointing into the part of the world that stays visible), so
    /// nothing between the camera and the plane is drawn while depth still runs -1..1.
    /// </summary>
    public static Matrix4x4 Oblique(Matrix4x4 projection, Vector4 clipPlane)
    {
        // Lengyel's oblique near plane, written for row vectors: the third column becomes
        // the scaled plane minus the fourth column.
        var corner = new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1f, 1f);
        var q = Vector4.Transform(corner, Invert(projection));
        var c = clipPlane * (2f / Vector4.Dot(clipPlane, q));
        var m = projection;
        m.M13 = c.X - m.M14;
        m.M23 = c.Y - m.M24;
        m.M33 = c.Z - m.M34;
        m.M43 = c.W - m.M44;
        return m;
    }

    private static Matrix4x4 Invert(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
}
