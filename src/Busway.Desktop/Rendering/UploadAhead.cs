using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Rendering;
using Busway.Engine.Widgets;
using Rectangle = Raylib_cs.Rectangle;

namespace Busway.Desktop.Rendering;

/// <summary>
/// Uploads what a scene may show later (hidden panels' pictures, the on-screen controls, objects
/// switched on mid-drive) as soon as the scene is there, behind its loading screen. Uploading in
/// the frame something first appears stalls a software GPU (each picture's mipmaps are drawn
/// while the frame waits): the tutorial's driving controls cost a frame of 60–110 ms.
/// Static meshes are left to the scenery merge, whose chunks go up together once it is done
/// (<see cref="StaticScenery.UploadAll"/>), rather than one by one as the bus drives into view of them.
/// A widget's picture goes up at the size it is drawn at (<see cref="DeviceTexture.Of(TextureData, float, float)"/>).
/// </summary>
public static class UploadAhead
{
    /// <summary>Uploads the pictures and moving meshes of every behaviour in the world, shown or not; returns how many were new.</summary>
    public static int All(World world)
    {
        var made = DeviceResources.Count;
        Visit(world, staticTextures: false, Drawn, static picture => DeviceTexture.Of(picture), static mesh => DeviceMesh.Of(mesh));
        var scale = world.Widgets.Scale;
        foreach (var (picture, (width, height)) in Drawn) DeviceTexture.Of(picture, width * scale, height * scale);
        Drawn.Clear();
        return DeviceResources.Count - made;
    }

    /// <summary>
    /// Every picture and moving mesh of <paramref name="world"/> that <see cref="All"/> would upload,
    /// and the pictures of its still scenery too, handed over without touching the GPU (any thread,
    /// while nothing changes the world). Widgets' pictures come with the largest size they are
    /// drawn at, in reference pixels (times the window's widget scale for window pixels).
    /// </summary>
    public static void Gather(World world, Action<TextureData> picture, Action<TextureData, float, float> widgetPicture, Action<MeshData> mesh)
    {
        var drawn = new Dictionary<TextureData, (float Width, float Height)>(ReferenceEqualityComparer.Instance);
        Visit(world, staticTextures: true, drawn, picture, mesh);
        foreach (var (p, (width, height)) in drawn) widgetPicture(p, width, height);
    }

    /// <summary>The largest size each widget picture is drawn at, in reference pixels, as the widget painter lays it out (the window's thread).</summary>
    private static readonly Dictionary<TextureData, (float Width, float Height)> Drawn = new(ReferenceEqualityComparer.Instance);

    private static void Visit(World world, bool staticTextures, Dictionary<TextureData, (float Width, float Height)> drawn,
        Action<TextureData> picture, Action<MeshData> mesh)
    {
        var all = world.AllBehaviours;
        for (var i = 0; i < all.Count; i++)
        {
            switch (all[i])
            {
                case Image { Picture: { } p } image:
                    Widest(world, drawn, image, p, image.PreserveAspect);
                    break;
                case Button { Picture: { } p } button:
                    Widest(world, drawn, button, p, preserveAspect: true);
                    break;
                case Panel { Picture: { } p } panel:
                    Widest(world, drawn, panel, p, preserveAspect: false);
                    break;
                case MeshRenderer { IsStatic: false } mr:
                    if (mr.Mesh is { TriangleCount: > 0 } m) mesh(m);
                    if (mr.FarMesh is { TriangleCount: > 0 } far) mesh(far);
                    if (mr.Material?.Texture is { } texture) picture(texture);
                    break;
                case MeshRenderer { Material.Texture: { } still } when staticTextures:
                    picture(still);
                    break;
            }
        }
    }

    private static void Widest(World world, Dictionary<TextureData, (float Width, float Height)> drawn, Widget widget, TextureData picture, bool preserveAspect)
    {
        // Fitting keeps proportions, so the size fitted in reference pixels scales to the window's.
        var r = world.Widgets.RectOf(widget);
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var dest = preserveAspect ? WidgetPainter.Fit(rect, picture.Width, picture.Height) : rect;
        var (width, height) = drawn.GetValueOrDefault(picture);
        drawn[picture] = (MathF.Max(width, dest.Width), MathF.Max(height, dest.Height));
    }
}
