/*
 * Builds lines of text that account for memory from several sides and returns them for the caller
 * to print. Mesh, picture and device figures come from walking DeviceResources.HeldData; page,
 * managed heap and C heap figures come from /proc, the garbage collector and the C library.
 * MeshCensus walks the world's objects and the scenery chunks instead, to split mesh data by what
 * holds it. Mesh and picture sizes are worked out from counts and dimensions, not measured. No
 * state is kept between calls, so the methods can run in any order.
 */
using System.Globalization;
using Busway.Desktop.Rendering;
using Busway.Engine.Assets;
using Busway.Engine.Rendering;

namespace Busway.Bench;

/// <summary>
/// Where resident memory goes, for `scenes --memory`: the process's anonymous and file-backed
/// pages, the managed heap, the managed data still held behind the GPU's uploads (meshes,
/// pictures), what the scene's objects hold, and what the uploads cost the driver.
/// </summary>
public static class MemoryDetail
{
    /// <summary>What the driver holds for the uploads still tracked, as the uploads' sizes say (a rough floor).</summary>
    public static string DeviceLine(WindowRig rig)
    {
        long meshBytes = 0, textureBytes = 0;
        foreach (var data in DeviceResources.HeldData())
        {
            // Meshes whose upload is disposed are passed over. Indices count as two bytes, three
            // to a triangle, so a part with 1,000 triangles adds 6,000 bytes on top of its
            // vertices.
            if (data is MeshData m && m.DeviceHandle is DeviceMesh d && !d.Disposed)
                foreach (var part in d.Parts) meshBytes += part.VertexCount * (long)CompactVertex.Stride(d.HasUvs) + part.TriangleCount * 3L * 2L;
            // UploadedBytes takes the size that went up, which can be smaller than the picture's,
            // at four bytes a texel plus a third for mipmaps: 256x256 gives 349,525 bytes.
            if (data is TextureData { DeviceHandle: DeviceTexture { Disposed: false } upload }) textureBytes += UploadedBytes(upload);
            if (data is RenderTexture r) textureBytes += r.Width * r.Height * 8L;
        }
        var fonts = FormattableString.Invariant($"{rig.Fonts.Regular.Texture.Width}x{rig.Fonts.Regular.Texture.Height} format {rig.Fonts.Regular.Texture.Format}, {rig.Fonts.Regular.GlyphCount} glyphs");
        var shadows = rig.Renderer.Scene.Shadows is { } s
            ? FormattableString.Invariant($"; shadow maps {s.StaticSize}² at {s.StaticDepthBits} bits, {s.DynamicSize}² at {s.DynamicDepthBits} bits")
            : "; no shadow maps";
        return FormattableString.Invariant($"  device: meshes {meshBytes / 1048576.0:0.0} MB, textures {textureBytes / 1048576.0:0.0} MB; font atlas {fonts}{shadows}");
    }

    public static string Line(string scene)
    {
        var c = CultureInfo.InvariantCulture;
        var (anon, file, shared) = Pages();
        // These numbers describe the heap as of the last garbage collection, not this moment, so
        // they lag behind anything allocated or dropped since.
        var info = GC.GetGCMemoryInfo();
        long meshBytes = 0, textureBytes = 0;
        int meshes = 0, meshesWithData = 0, textures = 0;
        foreach (var data in DeviceResources.HeldData())
        {
            switch (data)
            {
                case MeshData m:
                    meshes++;
                    if (m.HasArrays) meshesWithData++;
                    // Managed copies count 36 bytes a vertex and 4 an index, so 1,000 vertices
                    // with 3,000 indices make 48,000. HeldMeshesLine and MeshCensus repeat this
                    // sum; change all three together or their totals stop being comparable. A mesh
                    // without arrays is still counted in `meshes` but adds no bytes.
                    meshBytes += m.HasArrays ? m.VertexCount * 36L + m.Indices.Length * 4L : 0;
                    break;
                case TextureData t:
                    textures++;
                    if (t.HoldsPixels) textureBytes += t.Width * t.Height * 4L;
                    break;
                // Render textures add nothing to the managed figures; DeviceLine counts them on
                // the device's side.
                case RenderTexture:
                    break;
            }
        }
        return string.Create(c,
            $"  memory  {scene}: anon {anon:0} MB, file {file:0} MB, shared {shared:0} MB (the JIT's double-mapped code, the window's image), managed heap {info.HeapSizeBytes / 1048576.0:0.0} MB (committed {info.TotalCommittedBytes / 1048576.0:0.0}), " +
            $"meshes {meshes} ({meshesWithData} with data, {meshBytes / 1048576.0:0.0} MB), pictures {textures} ({textureBytes / 1048576.0:0.0} MB of pixels)");
    }

    /// <summary>The mesh data held behind uploads that still keeps its arrays, largest first, summed by name.</summary>
    public static string HeldMeshesLine(int top = 12)
    {
        var byName = new Dictionary<string, (int Count, long Bytes)>(StringComparer.Ordinal);
        foreach (var data in DeviceResources.HeldData())
        {
            if (data is not MeshData { HasArrays: true } m) continue;
            // A name not met yet gives (0, 0), so its first mesh needs no special case. Different
            // meshes that share a name add up in one entry, which the ×count shows.
            var (count, bytes) = byName.GetValueOrDefault(m.Name);
            byName[m.Name] = (count + 1, bytes + m.VertexCount * 36L + m.Indices.Length * 4L);
        }
        var largest = byName.OrderByDescending(p => p.Value.Bytes).Take(top)
            .Select(p => FormattableString.Invariant($"{p.Key} ×{p.Value.Count} {p.Value.Bytes / 1048576.0:0.00}"));
        return "  meshes with data (MB): " + string.Join(", ", largest);
    }

    /// <summary>glibc's own count of the C heap (all arenas): in use, free but kept, and blocks with pages of their own.</summary>
    public static string CHeapLine()
    {
        if (!OperatingSystem.IsLinux()) return "  C heap: not glibc";
        try
        {
            // The Linux test above is not enough, because a Linux system can have a C library
            // without this function; the exceptions caught below turn that into the same "not
            // glibc" answer.
            var i = mallinfo2();
            static double Mb(nuint b) => b / 1048576.0;
            return FormattableString.Invariant($"  C heap: arenas {Mb(i.Arena):0.0} MB (in use {Mb(i.Uordblks):0.0}, free {Mb(i.Fordblks):0.0} in {i.Ordblks} pieces, trimmable top {Mb(i.Keepcost):0.0}), own-page blocks {Mb(i.Hblkhd):0.0} MB in {i.Hblks}");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "  C heap: not glibc";
        }
    }

    /// <summary>
    /// The C function returns this struct by value, so the order, number and width of the fields
    /// must match glibc's. Swapping two would raise no error, only put figures under the wrong
    /// labels.
    /// </summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern MallInfo2 mallinfo2();

    /// <summary>What the driver holds for an upload: its texels and their mipmaps.</summary>
    private static long UploadedBytes(DeviceTexture d) => d.Texture.Width * (long)d.Texture.Height * 4 * 4 / 3;

    /// <summary>The picture's size, and the size it went up at where that is a smaller level ("256x256 as 128x128").</summary>
    private static string Uploaded(TextureData t) =>
        t.DeviceHandle is DeviceTexture { Level: > 0 } d ? $"{t.Width}x{t.Height} as {d.Texture.Width}x{d.Texture.Height}" : $"{t.Width}x{t.Height}";

    /// <summary>The pictures uploaded and still tracked, largest first, by what the driver holds for them.</summary>
    public static string UploadedPicturesLine(int top = 12)
    {
        // The filter comes before the sort because the casts and the `!` after it rely on a live
        // DeviceTexture being there.
        var largest = DeviceResources.HeldData().OfType<TextureData>()
            .Where(t => t.DeviceHandle is DeviceTexture { Disposed: false })
            .OrderByDescending(t => UploadedBytes((DeviceTexture)t.DeviceHandle!)).Take(top)
            .Select(t => FormattableString.Invariant($"{t.Name} {Uploaded(t)} {UploadedBytes((DeviceTexture)t.DeviceHandle!) / 1048576.0:0.00}"));
        return "  pictures uploaded (MB): " + string.Join(", ", largest);
    }

    private static (double Anon, double File, double Shared) Pages()
    {
        double anon = 0, file = 0, shared = 0;
        // Where /proc is absent the read throws an IOException and the figures stay 0, so the
        // report still prints. A field that the file lacks also stays 0.
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = Kb(line) / 1024.0;
                else if (line.StartsWith("RssFile:", StringComparison.Ordinal)) file = Kb(line) / 1024.0;
                else if (line.StartsWith("RssShmem:", StringComparison.Ordinal)) shared = Kb(line) / 1024.0;
            }
        }
        catch (IOException)
        {
        }
        return (anon, file, shared);
    }

    /// <summary>
    /// Dropping empty entries removes the padding spaces between label and number, so the second
    /// piece is the count in kB: 20480 becomes 20 MB once the caller divides by 1024.
    /// </summary>
    private static double Kb(string line) =>
        double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
}

/// <summary>The mesh data the scene's objects hold, by kind, for `scenes --memory`.</summary>
public static class MeshCensus
{
    public static string Line(Busway.Engine.Core.World world, Busway.Desktop.Rendering.SceneRenderer scene)
    {
        // One set serves renderers and colliders, so a mesh used in several places counts once,
        // under the first use met. Comparing by reference keeps two separate meshes with equal
        // contents apart.
        var seen = new HashSet<MeshData>(ReferenceEqualityComparer.Instance);
        long staticBytes = 0, movingBytes = 0, colliderBytes = 0, chunkBytes = 0;
        int staticCount = 0, movingCount = 0, colliderCount = 0;
        long Bytes(MeshData m) => m.HasArrays ? m.VertexCount * 36L + m.Indices.Length * 4L : 0;
        foreach (var o in world.Objects)
        {
            foreach (var b in o.Behaviours)
            {
                // `seen.Add` stands last so that a mesh is marked only once a renderer is known to
                // hold it; it returns false for a repeat, which skips the counting.
                if (b is Busway.Engine.Rendering.MeshRenderer { Mesh: { } mesh } r && seen.Add(mesh))
                {
                    if (r.IsStatic) { staticBytes += Bytes(mesh); staticCount++; }
                    else { movingBytes += Bytes(mesh); movingCount++; }
                }
                if (b is Busway.Engine.Physics.MeshCollider { Mesh: { } cm } && seen.Add(cm)) { colliderBytes += Bytes(cm); colliderCount++; }
            }
        }
        // Chunk meshes are not checked against `seen`. A far mesh adds its bytes to the chunk
        // total, but the printed count stays the number of chunks, not of meshes.
        foreach (var c in scene.Scenery.Chunks)
        {
            chunkBytes += Bytes(c.Mesh);
            if (c.FarMesh is { } f) chunkBytes += Bytes(f);
        }
        return FormattableString.Invariant(
            $"  meshes held: static pieces {staticCount} ({staticBytes / 1048576.0:0.0} MB), moving {movingCount} ({movingBytes / 1048576.0:0.0} MB), colliders {colliderCount} ({colliderBytes / 1048576.0:0.0} MB), chunks {scene.Scenery.Chunks.Count} ({chunkBytes / 1048576.0:0.0} MB)");
    }
}
