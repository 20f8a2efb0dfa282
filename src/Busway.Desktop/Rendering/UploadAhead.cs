using Busway.Engine.Core;
using Busway.Engine.Rendering;
using Busway.Engine.Widgets;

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
                case Image { Picture: { } picture }:
                    DeviceTexture.Of(picture);
                    break;
                case Button { Picture: { } picture }:
                    DeviceTexture.Of(picture);
                    break;
                case Panel { Picture: { } picture }:
                    DeviceTexture.Of(picture);
                    break;
                case MeshRenderer { IsStatic: false } mr:
                    if (mr.Mesh is { TriangleCount: > 0 } mesh) DeviceMesh.Of(mesh);
                    if (mr.FarMesh is { TriangleCount: > 0 } far) DeviceMesh.Of(far);
                    if (mr.Material?.Texture is { } texture) DeviceTexture.Of(texture);
                    break;
            }
        }
        return DeviceResources.Count - made;
    }
}
