using System.Numerics;
using System.Runtime.CompilerServices;
using EngineMaterial = Busway.Engine.Rendering.Material;

namespace Busway.Desktop.Rendering;

/// <summary>
/// A fingerprint of everything a camera's picture is drawn from: its view, the screen's view
/// (the shadow maps follow it), the light, the scenery with its materials, every moving thing
/// with its meshes, pose and material, and the renderer's switches that are read as it draws.
/// Two frames with the same key draw the same picture, so a camera drawing into a texture (the
/// showroom's mirror floor) keeps the one it has and a still screen view is copied; the
/// renderer trusts it without a periodic redraw, so whatever a picture comes to be drawn from
/// must be added here.
/// </summary>
public static class ViewKey
{
    private const ulong Prime = 0x100000001B3UL;

    public static ulong Of(in ViewSetup view, in ViewSetup? screen, in SceneLight light, bool shadows, StaticScenery scenery, DrawList moving, RenderSettings settings)
    {
        var h = 0xCBF29CE484222325UL;
        Add(ref h, (settings.Instancing ? 1UL : 0UL) | (settings.CullBackFaces ? 2UL : 0UL) | (settings.FogCulling ? 4UL : 0UL) | (settings.MovingShadowReach ? 8UL : 0UL) | (settings.FlatLight ? 16UL : 0UL) | (ulong)(uint)settings.MinInstances << 8);
        Add(ref h, settings.FarDistance);
        Add(ref h, settings.FarCellSize);
        Add(ref h, settings.LightDetail);
        Add(ref h, view);
        if (screen is { } s) Add(ref h, s);
        Add(ref h, (ulong)light.GetHashCode());
        Add(ref h, shadows ? 1UL : 2UL);
        Add(ref h, (ulong)RuntimeHelpers.GetHashCode(scenery));
        // Merged scenery keeps its materials: a colour or a scrolling texture on it shows too.
        var materials = scenery.Materials;
        for (var i = 0; i < materials.Count; i++) Add(ref h, materials[i]);
        Add(ref h, (ulong)moving.Count);
        for (var i = 0; i < moving.Count; i++)
        {
            var item = moving[i];
            Add(ref h, (ulong)RuntimeHelpers.GetHashCode(item.Mesh));
            Add(ref h, (ulong)(item.FarMesh is null ? 0 : RuntimeHelpers.GetHashCode(item.FarMesh)));
            Add(ref h, item.World);
            Add(ref h, item.Material);
            Add(ref h, item.CastShadows ? 1UL : 2UL);
        }
        return h;
    }

    private static void Add(ref ulong h, ulong value) => h = (h ^ value) * Prime;

    private static void Add(ref ulong h, float value) => Add(ref h, (ulong)BitConverter.SingleToUInt32Bits(value));

    private static void Add(ref ulong h, Vector3 v)
    {
        Add(ref h, v.X);
        Add(ref h, v.Y);
        Add(ref h, v.Z);
    }

    private static void Add(ref ulong h, in Matrix4x4 m)
    {
        Add(ref h, m.M11); Add(ref h, m.M12); Add(ref h, m.M13); Add(ref h, m.M14);
        Add(ref h, m.M21); Add(ref h, m.M22); Add(ref h, m.M23); Add(ref h, m.M24);
        Add(ref h, m.M31); Add(ref h, m.M32); Add(ref h, m.M33); Add(ref h, m.M34);
        Add(ref h, m.M41); Add(ref h, m.M42); Add(ref h, m.M43); Add(ref h, m.M44);
    }

    private static void Add(ref ulong h, in ViewSetup v)
    {
        Add(ref h, v.Position);
        Add(ref h, v.Rotation.X); Add(ref h, v.Rotation.Y); Add(ref h, v.Rotation.Z); Add(ref h, v.Rotation.W);
        Add(ref h, v.FieldOfView);
        Add(ref h, v.NearClip);
        Add(ref h, v.FarClip);
        Add(ref h, v.Mirrored ? 1UL : 2UL);
        Add(ref h, v.ClearColor is { } c ? (ulong)(uint)c.GetHashCode() | 1UL << 40 : 0UL);
        if (v.ProjectionOverride is { } p) Add(ref h, p);
    }

    private static void Add(ref ulong h, EngineMaterial m)
    {
        Add(ref h, (ulong)RuntimeHelpers.GetHashCode(m));
        Add(ref h, (ulong)m.Color.GetHashCode());
        Add(ref h, (ulong)(m.Texture is null ? 0 : RuntimeHelpers.GetHashCode(m.Texture)));
        Add(ref h, (ulong)(m.RenderTexture is null ? 0 : RuntimeHelpers.GetHashCode(m.RenderTexture)));
        Add(ref h, m.TextureScale.X); Add(ref h, m.TextureScale.Y);
        Add(ref h, m.MainTextureOffset.X); Add(ref h, m.MainTextureOffset.Y);
        Add(ref h, m.Emission);
        Add(ref h, (m.Unlit ? 1UL : 2UL) | (m.Transparent ? 4UL : 8UL));
    }
}
