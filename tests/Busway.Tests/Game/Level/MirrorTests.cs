/*
 * Checks the camera that draws a mirror's picture: where it stands, what it clips and which
 * settings reach it. Boot builds a scene with one viewer and one mirror at the origin, and the
 * tests compare the reflection camera with positions worked out by hand. The reflection follows
 * the viewer frame by frame, so a frame must run after the viewer moves and before anything is
 * asserted. The host returned by Boot belongs to the test, which disposes it.
 */
using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Rendering;
using Busway.Game.Level;
using Busway.Tests.Support;

namespace Busway.Tests.Game.Level;

public class MirrorTests
{
    private static (GameHost host, MirrorReflection mirror, Camera viewer) Boot(Action<MirrorScript> configure)
    {
        MirrorReflection mirror = null!;
        Camera viewer = null!;
        var host = TestScenes.Boot(TestScenes.Scene("Mirror", (_, s) =>
        {
            var eye = s.Create("eye");
            viewer = eye.AddBehaviour(new Camera { FieldOfView = 50f, NearClip = 0.2f, Depth = 3f });
            // A mirror standing at the origin, facing +Z (the viewer's side).
            var m = s.Create("mirror");
            // The settings are filled in before MirrorReflection is added, so it finds them
            // complete from the start.
            configure(m.AddBehaviour<MirrorScript>());
            mirror = m.AddBehaviour<MirrorReflection>();
        }));
        viewer.Transform.Position = new Vector3(1f, 2f, 6f);
        viewer.Transform.LookAt(new Vector3(0f, 1f, 0f));
        // The viewer was moved after booting, so this frame is what brings the reflection camera
        // to the matching place.
        host.RunFrames(1);
        return (host, mirror, viewer);
    }

    [Fact]
    public void ReflectionCamera_SitsAtTheViewerReflectedInTheMirrorAndDrawsIntoTheConfiguredTexture()
    {
        var (host, mirror, viewer) = Boot(m => { m.TextureSize = 512; m.FarClipPlane = 300f; });
        using var _ = host;
        var cam = mirror.ReflectionCamera!;

        Assert.True(cam.Enabled);
        // The mirror lies in the plane z = 0, so reflecting only changes the sign of z: (1, 2, 6)
        // becomes (1, 2, -6), and the forward direction below changes the same way.
        Assert.Equal(new Vector3(1f, 2f, -6f), cam.Transform.Position);
        var f = viewer.Transform.Forward;
        Assert.True(Vector3.Distance(new Vector3(f.X, f.Y, -f.Z), cam.Transform.Forward) < 1e-4f);
        // A position and a rotation cannot express a mirror image by themselves. The horizontal
        // flip supplies the missing change of handedness.
        Assert.True(cam.FlipHorizontally);
        Assert.Same(mirror.ReflectionTexture, cam.TargetTexture);
        Assert.Equal((512, 512), (cam.TargetTexture!.Width, cam.TargetTexture.Height));
        Assert.Equal(300f, cam.FarClip);
        Assert.Equal(viewer.FieldOfView, cam.FieldOfView);
        // The screen still shows the viewer, not the reflection.
        Assert.Same(viewer, Camera.Main(host.World));
    }

    [Fact]
    public void Mirror_FacesAlongItsUpAxisWhenNormalIsNotForward()
    {
        var (host, mirror, viewer) = Boot(m => m.NormalIsForward = false);
        using var _ = host;
        // A floor mirror: the viewer 2 m above it is reflected 2 m below.
        Assert.Equal(new Vector3(1f, -2f, 6f), mirror.ReflectionCamera!.Transform.Position);

        // One metre below a mirror that faces up is behind the glass, where there is no reflection
        // to see, so the camera is switched off.
        viewer.Transform.Position = new Vector3(0f, -1f, 0f);
        host.RunFrames(1);
        Assert.False(mirror.ReflectionCamera.Enabled);
    }

    [Fact]
    public void ReflectionProjection_ClipsAtTheOffsetPlaneAndHonoursTheAspectRatio()
    {
        var (host, mirror, _) = Boot(m => { m.ClipPlaneOffset = 0.5f; m.AspectRatio = 2f; });
        using var _h = host;
        var cam = mirror.ReflectionCamera!;
        // System.Numerics transforms row vectors, so the view matrix comes first in the product.
        var viewProjection = cam.ViewMatrix * mirror.Projection;

        static float Depth(Matrix4x4 vp, Vector3 p)
        {
            // The projection gives clip coordinates. Dividing z by w yields the depth, and a
            // positive w means that the point lies in front of the camera.
            var c = Vector4.Transform(new Vector4(p, 1f), vp);
            Assert.True(c.W > 0f, "in front of the reflection camera");
            return c.Z / c.W;
        }

        // On the clip plane (0.5 m in front of the glass) depth is the near value; the world in
        // front of it stays in range; between the reflected camera and the plane it is cut.
        Assert.Equal(-1f, Depth(viewProjection, new Vector3(0.3f, 1f, 0.5f)), 3);
        Assert.InRange(Depth(viewProjection, new Vector3(0f, 1f, 3f)), -1f, 1f);
        Assert.True(Depth(viewProjection, new Vector3(0f, 1f, 0.1f)) < -1f);
        Assert.Equal(2f, mirror.Aspect);
        // A perspective matrix scales x by the y scale divided by the aspect ratio, so M22 / M11
        // gives the ratio back. The absolute value leaves the sign of M11, which a horizontal flip
        // may change, out of the check.
        Assert.Equal(2f, mirror.Projection.M22 / MathF.Abs(mirror.Projection.M11), 3);
    }

    [Fact]
    public void Settings_ReachTheRendererAndTheMaterialKeyword()
    {
        // The values are chosen to be recognisable: the layer mask has two separate bits set, so
        // passing on just one of them would be noticed.
        var (host, mirror, _) = Boot(m => { m.MirrorRecursion = true; m.ReflectLayers = 0b101; m.MaximumPerPixelLights = 4; m.AddFlareLayer = true; });
        using var _h = host;
        Assert.Contains(MirrorReflection.RecursionKeyword, mirror.MaterialKeywords);
        Assert.Equal(0b101, mirror.ReflectLayers);
        Assert.Equal(4, mirror.MaximumPerPixelLights);
        Assert.True(mirror.DrawsFlares);
    }
}
