using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Rendering;

namespace Busway.Game.Level;

/// <summary>
/// Draws a flat mirror's reflection: every late frame a second camera is put at the viewing
/// camera's pose reflected in the mirror plane, and it draws into a square render texture that
/// the mirror's surface shows. It follows the <see cref="MirrorScript"/> on the same object.
/// </summary>
/// <remarks>
/// The reflection camera flips its picture left to right (a reflection is mirror-imaged) and
/// is switched off while the viewer is behind the mirror. Its clipping, layers, light budget
/// and aspect are worked out here and offered to the renderer as <see cref="Projection"/>,
/// <see cref="ReflectLayers"/>, <see cref="MaximumPerPixelLights"/> and <see cref="Aspect"/>.
/// </remarks>
public sealed class MirrorReflection : Behaviour
{
    public const string CameraObjectName = "MirrorCamera";
    public const string RecursionKeyword = "MIRROR_RECURSION";

    private GameObject? _cameraObject;

    public MirrorScript? Settings { get; private set; }

    /// <summary>The camera that draws the reflection.</summary>
    public Camera? ReflectionCamera { get; private set; }

    /// <summary>The picture the reflection is drawn into (TextureSize × TextureSize).</summary>
    public RenderTexture? ReflectionTexture { get; private set; }

    /// <summary>The camera whose view is reflected; the screen's camera unless set.</summary>
    public Camera? Viewer { get; set; }

    /// <summary>The mirror plane in world space, moved by ClipPlaneOffset along its normal.</summary>
    public Plane MirrorPlane { get; private set; }

    /// <summary>The reflection camera's projection, with its near plane on the mirror plane.</summary>
    public Matrix4x4 Projection { get; private set; } = Matrix4x4.Identity;

    /// <summary>The aspect ratio the reflection is drawn with.</summary>
    public float Aspect { get; private set; } = 1f;

    public int ReflectLayers => Settings?.ReflectLayers ?? -1;
    public int MaximumPerPixelLights => Settings?.MaximumPerPixelLights ?? 2;
    public bool DrawsFlares => Settings?.AddFlareLayer ?? false;

    /// <summary>Whether this mirror's own surface appears in reflections (its recursion keyword is on).</summary>
    public bool RecursionEnabled { get; private set; }

    /// <summary>Keywords the mirror's material has switched on.</summary>
    public IReadOnlyCollection<string> MaterialKeywords => RecursionEnabled ? new[] { RecursionKeyword } : Array.Empty<string>();

    protected override void OnStart()
    {
        Settings = GameObject.GetBehaviour<MirrorScript>();
        _cameraObject = GameObject.AddChild(CameraObjectName);
        ReflectionCamera = _cameraObject.AddBehaviour<Camera>();
        ReflectionCamera.Enabled = false;
    }

    protected override void OnLateFrame() => UpdateReflection();

    /// <summary>Places the reflection camera for this frame; also callable right before drawing.</summary>
    public void UpdateReflection()
    {
        var cam = ReflectionCamera;
        if (cam is null || !cam.IsAlive()) return;
        var viewer = Viewer.IsAlive() ? Viewer : ScreenCamera();
        var settings = Settings ?? new MirrorScript();
        var mirror = Transform;
        var normal = settings.NormalIsForward ? mirror.Forward : mirror.Up;
        var surface = PlanarReflection.MirrorPlane(mirror.Position, normal, 0f);
        MirrorPlane = PlanarReflection.MirrorPlane(mirror.Position, normal, settings.ClipPlaneOffset);
        RecursionEnabled = settings.MirrorRecursion;

        if (viewer is null || PlanarReflection.Distance(surface, viewer.Transform.Position) <= 0f)
        {
            cam.Enabled = false;
            return;
        }

        var size = Math.Max(1, settings.TextureSize);
        if (ReflectionTexture is null || ReflectionTexture.Width != size)
            ReflectionTexture = new RenderTexture($"{GameObject.Name} reflection", size, size);

        var from = viewer.Transform;
        var position = PlanarReflection.ReflectPoint(surface, from.Position);
        var forward = PlanarReflection.ReflectDirection(surface, from.Forward);
        var up = PlanarReflection.ReflectDirection(surface, from.Up);
        cam.Transform.SetPositionAndRotation(position, EulerMath.LookRotation(forward, up));
        cam.FieldOfView = viewer.FieldOfView;
        cam.NearClip = viewer.NearClip;
        cam.FarClip = settings.FarClipPlane;
        cam.ClearColor = viewer.ClearColor;
        cam.FlipHorizontally = !viewer.FlipHorizontally;
        cam.TargetTexture = ReflectionTexture;
        cam.Depth = viewer.Depth - 1f;

        var screen = Input.ScreenSize;
        Aspect = settings.AspectRatio > 0f ? settings.AspectRatio : screen.Y > 0 ? screen.X / screen.Y : 1f;
        var clip = PlanarReflection.CameraSpacePlane(cam.ViewMatrix, MirrorPlane);
        Projection = PlanarReflection.Oblique(
            PlanarReflection.Perspective(cam.FieldOfView, Aspect, cam.NearClip, cam.FarClip, cam.FlipHorizontally), clip);
        cam.ProjectionOverride = Projection;
        cam.Enabled = true;
    }

    private Camera? ScreenCamera()
    {
        Camera? best = null;
        var all = World.AllBehaviours;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is Camera { TargetTexture: null } c && c != ReflectionCamera && c.IsActiveAndEnabled
                && (best is null || c.Depth >= best.Depth))
                best = c;
        }
        return best;
    }

    protected override void OnDeactivate()
    {
        if (ReflectionCamera is not null) ReflectionCamera.Enabled = false;
    }
}
