/*
 * Pins down the conventions of ViewMath, Frustum and PlanarReflection with numbers that can be
 * worked out by hand. Points are carried through view and projection matrices by Ndc and judged by
 * where they land: right and up are positive, and depth runs from −1 to 1. The remaining tests ask
 * which boxes a frustum built from such a matrix touches, and when a projection reverses triangle
 * winding.
 */
using System.Numerics;
using Busway.Desktop.Rendering;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Rendering;

namespace Busway.Tests.Desktop;

public sealed class ViewMathTests
{
    /// <summary>
    /// Multiplies the point as a row vector, so matrices combine left to right, view before
    /// projection, and then divides by W. The point must not lie in the camera's own plane, where W
    /// is 0.
    /// </summary>
    private static Vector3 Ndc(Vector3 world, in Matrix4x4 viewProjection)
    {
        var c = Vector4.Transform(new Vector4(world, 1), viewProjection);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    [Fact]
    public void AViewLooksAlongItsForwardWithItsRightOnTheRightOfTheScreen()
    {
        // A camera at (0, 2, -10) turned to face +X: its right is −Z.
        var rotation = EulerMath.FromEulerDegrees(new Vector3(0, 90, 0));
        var position = new Vector3(0, 2, -10);
        var vp = ViewMath.View(position, rotation) * ViewMath.Perspective(60, 16f / 9, 0.3f, 1000);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);

        var ahead = Ndc(position + forward * 20, vp);
        var toTheRight = Ndc(position + forward * 20 + right * 3, vp);
        var above = Ndc(position + forward * 20 + Vector3.UnitY * 3, vp);

        Assert.Equal(0, ahead.X, 4);
        Assert.Equal(0, ahead.Y, 4);
        Assert.True(toTheRight.X > 0.1f);
        Assert.True(above.Y > 0.1f);
        Assert.InRange(ahead.Z, -1f, 1f);
    }

    [Fact]
    public void DepthRunsFromMinusOneAtTheNearPlaneToOneAtTheFarPlaneAndMirroringFlipsOnlyX()
    {
        // No view matrix is involved, so the points are already in camera space, with +Z ahead.
        var p = ViewMath.Perspective(50, 1.5f, 0.5f, 800);
        Assert.Equal(-1, Ndc(new Vector3(0, 0, 0.5f), p).Z, 4);
        Assert.Equal(1, Ndc(new Vector3(0, 0, 800), p).Z, 4);

        var point = new Vector3(3, 2, 40);
        var plain = Ndc(point, p);
        var mirrored = Ndc(point, ViewMath.Perspective(50, 1.5f, 0.5f, 800, mirrored: true));
        Assert.Equal(new Vector3(-plain.X, plain.Y, plain.Z), mirrored);
    }

    [Fact]
    public void TheFrustumKeepsWhatIsInSightAndDropsWhatIsBehindBesideOrBeyond()
    {
        var vp = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(60, 1, 1, 100);
        var frustum = new Frustum(vp);
        Aabb Box(float x, float y, float z, float r = 1) => new(new Vector3(x - r, y - r, z - r), new Vector3(x + r, y + r, z + r));

        Assert.True(frustum.Intersects(Box(0, 0, 10)));
        Assert.True(frustum.Intersects(Box(0, 0, 0.5f)));      // straddles the near plane
        Assert.True(frustum.Intersects(Box(0, 0, 0, 500)));    // the camera is inside it
        Assert.False(frustum.Intersects(Box(0, 0, -10)));      // behind
        // With 60 degrees and a square view, the half-width at depth 11 is 11 × tan 30° ≈ 6.4, far
        // short of the box's near edge at 39.
        Assert.False(frustum.Intersects(Box(40, 0, 10)));      // far off to the side
        Assert.False(frustum.Intersects(Box(0, 0, 150)));      // beyond the far plane
        Assert.False(frustum.Intersects(Box(0, -30, 20)));     // below the view
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void OnlyAMirroredProjectionTurnsTheWindingRoundEvenWithItsNearPlaneOnAMirror(bool mirrored, bool oblique, bool flips)
    {
        var p = ViewMath.Perspective(60, 16f / 9, 0.3f, 1000, mirrored);
        // Near plane on a tilted mirror ahead: only what lies beyond it is drawn.
        if (oblique) p = PlanarReflection.Oblique(p, Vector4.Normalize(new Vector4(0, 0.4f, 1, -5)));
        // In the four rows the expected answer equals the mirrored flag, so moving the near plane
        // must leave the winding test unaffected.
        Assert.Equal(flips, ViewMath.FlipsWinding(p));
    }
}
