using Busway.Engine.Assets;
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
        Visit(world, staticTextures: false, static picture => DeviceTexture.Of(picture), static mesh => DeviceMesh.Of(mesh));
        return DeviceResources.Count - made;
    }

    /// <summary>
    /// Every picture and moving mesh of <paramref name="world"/> that <see cref="All"/> would upload,
    /// and the pictures of its still scenery too, handed over without touching the GPU (any thread,
    /// while nothing changes the world).
    /// </summary>
    public static void Gather(World world, Action<TextureData> picture, Action<MeshData> mesh) =>
        Visit(world, staticTextures: true, picture, mesh);

    private static void Visit(World world, bool staticTextures, Action<TextureData> picture, Action<MeshData> mesh)
    {
        var all = world.AllBehaviours;
        for (var i = 0; i < all.Count; i++)
        {
            switch (all[i])
            {
                case Image { Picture: { } p }:
                    picture(p);
                    break;
                case Button { Picture: { } p }:
                    picture(p);
                    break;
                case Panel { Picture: { } p }:
                    picture(p);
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
}
