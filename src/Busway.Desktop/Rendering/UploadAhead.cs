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
/// </summary>
public static class UploadAhead
{
    /// <summary>Uploads the pictures and moving meshes of every behaviour in the world, shown or not; returns how many were new.</summary>
    public static int All(World world)
    {
        var made = DeviceResources.Count;
        var all = world.AllBehaviours;
        for (var i = 0; i < all.Count; i++)
        {
            switch (all[i])
            {
                case Image { Picture: { } picture } image:
                    Drawn(world, image, picture, image.PreserveAspect);
                    break;
                case Button { Picture: { } picture } button:
                    Drawn(world, button, picture, preserveAspect: true);
                    break;
                case Panel { Picture: { } picture } panel:
                    Drawn(world, panel, picture, preserveAspect: false);
                    break;
                case MeshRenderer { IsStatic: false } mr:
                    if (mr.Mesh is { TriangleCount: > 0 } mesh) DeviceMesh.Of(mesh);
                    if (mr.FarMesh is { TriangleCount: > 0 } far) DeviceMesh.Of(far);
                    if (mr.Material?.Texture is { } texture) DeviceTexture.Of(texture);
                    break;
            }
        }
        foreach (var (picture, (width, height)) in Pictures) DeviceTexture.Of(picture, width, height);
        Pictures.Clear();
        return DeviceResources.Count - made;
    }

    /// <summary>The largest size each widget picture is drawn at, in window pixels, as the widget painter lays it out.</summary>
    private static readonly Dictionary<TextureData, (float Width, float Height)> Pictures = new(ReferenceEqualityComparer.Instance);

    private static void Drawn(World world, Widget widget, TextureData picture, bool preserveAspect)
    {
        var r = world.Widgets.RectOf(widget);
        var scale = world.Widgets.Scale;
        var screen = new Rectangle(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
        var dest = preserveAspect ? WidgetPainter.Fit(screen, picture.Width, picture.Height) : screen;
        var (width, height) = Pictures.GetValueOrDefault(picture);
        Pictures[picture] = (MathF.Max(width, dest.Width), MathF.Max(height, dest.Height));
    }
}
