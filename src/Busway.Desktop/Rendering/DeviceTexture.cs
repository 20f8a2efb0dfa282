using System.Runtime.InteropServices;
using Busway.Desktop.Window;
using Busway.Engine.Assets;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// A <see cref="TextureData"/> on the GPU, with mipmaps and trilinear filtering so pictures
/// stay smooth when the window is smaller than the layout; tiles or clamps as the data says.
/// </summary>
/// <remarks>
/// A widget's picture is drawn at a known size, mostly far below its own (a 256-pixel icon shown
/// at 70), and a software GPU keeps every texel in the process's memory; so
/// <see cref="Of(TextureData, float, float)"/> uploads only the picture's mipmap levels from the
/// first one still as large as the picture is drawn, read back from the GPU's own chain. Those
/// levels are exactly what trilinear filtering read before: the picture looks the same, at a
/// quarter of the memory for each level left out. Drawn larger later (a bigger window), it is
/// uploaded again from a larger level.
/// </remarks>
public sealed unsafe class DeviceTexture : IDeviceResource
{
    private readonly int _generation;

    private DeviceTexture(Texture2D texture, bool opaque, int level = 0)
    {
        Texture = texture;
        Opaque = opaque;
        Level = level;
        _generation = GraphicsContext.Generation;
    }

    public Texture2D Texture { get; }

    /// <summary>The picture's mipmap level the upload starts at: 0 is the whole picture, each level halves it.</summary>
    public int Level { get; }

    /// <summary>Whether every pixel uploaded was fully opaque: drawn untinted, it hides whatever lies under it.</summary>
    public bool Opaque { get; }
    public bool Disposed { get; private set; }
    public bool IsCurrent => !Disposed && _generation == GraphicsContext.Generation && GraphicsContext.IsOpen;

    /// <summary>The whole picture on the GPU.</summary>
    public static DeviceTexture Of(TextureData data) => Of(data, 0);

    /// <summary>
    /// The picture on the GPU with at least as many pixels as it is drawn at
    /// (<paramref name="drawnWidth"/> × <paramref name="drawnHeight"/> window pixels); a smaller
    /// upload already there is replaced by a large enough one.
    /// </summary>
    public static DeviceTexture Of(TextureData data, float drawnWidth, float drawnHeight) =>
        Of(data, CanReadLevels ? LevelFor(data.Width, data.Height, drawnWidth, drawnHeight) : 0);

    private static DeviceTexture Of(TextureData data, int level)
    {
        var previous = data.DeviceHandle as DeviceTexture;
        if (previous is { IsCurrent: true } && previous.Level <= level) return previous;
        var uploaded = Upload(data, mipmaps: true, level);
        if (previous is { IsCurrent: true })
        {
            // A widget drawn from the smaller upload earlier in this frame still waits in raylib's batch.
            Rlgl.DrawRenderBatchActive();
            previous.Dispose();
        }
        data.DeviceHandle = uploaded;
        DeviceResources.Track(data, uploaded);
        // The GPU has them; a shared picture that can be made again lets its pixels go.
        data.ReleasePixels();
        return uploaded;
    }

    /// <summary>
    /// The smallest mipmap level of a <paramref name="width"/> × <paramref name="height"/> picture
    /// that is still at least the drawn size. Only levels that halve both sides exactly are taken,
    /// so each is the one the GPU's own chain holds.
    /// </summary>
    public static int LevelFor(int width, int height, float drawnWidth, float drawnHeight)
    {
        // A size not laid out yet (none, or not a number) is not known: the whole picture goes up.
        if (!(drawnWidth > 0f) || !(drawnHeight > 0f)) return 0;
        var level = 0;
        while (width % 2 == 0 && height % 2 == 0 && width / 2 >= drawnWidth && height / 2 >= drawnHeight && width > 1 && height > 1)
        {
            width /= 2;
            height /= 2;
            level++;
        }
        return level;
    }

    /// <summary>Uploads the picture from mipmap <paramref name="level"/> on (0: the whole picture).</summary>
    /// <param name="gpuMipmaps">Has the GPU draw the levels even where <see cref="MipChain"/> makes the same ones (to compare them).</param>
    public static DeviceTexture Upload(TextureData data, bool mipmaps = true, int level = 0, bool gpuMipmaps = false)
    {
        if (level > 0 && mipmaps && !gpuMipmaps && MipChain.Covers(data.Width, data.Height)) return UploadFromLevel(data, level);
        var whole = UploadWhole(data, mipmaps, gpuMipmaps);
        if (level <= 0 || !mipmaps || !CanReadLevels) return whole;
        // The levels below come from the GPU's own chain of the whole picture, read back, so a
        // picture drawn from them is drawn from exactly the texels it was drawn from before.
        var width = data.Width >> level;
        var height = data.Height >> level;
        var bytes = (uint)(width * height * 4);
        var pixels = Raylib.MemAlloc(bytes);
        // The driver may still be drawing the chain (a software GPU draws it on its own threads).
        Finish();
        Rlgl.EnableTexture(whole.Texture.Id);
        GetTexImage(Texture2DTarget, level, Rgba, UnsignedByte, pixels);
        Rlgl.DisableTexture();
        whole.Dispose();
        var texture = Raylib.LoadTextureFromImage(new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        Raylib.MemFree(pixels);
        if (width > 1 || height > 1)
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        Raylib.SetTextureWrap(texture, data.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return new DeviceTexture(texture, whole.Opaque, level);
    }

    /// <summary>
    /// The chain made here from <paramref name="level"/> on: the same texels the GPU's chain holds
    /// there, without uploading the whole picture first.
    /// </summary>
    private static DeviceTexture UploadFromLevel(TextureData data, int level)
    {
        GraphicsContext.RequireOpen($"uploading texture '{data.Name}'");
        var chainBytes = MipChain.Bytes(data.Width, data.Height);
        var chain = NativeMemory.Alloc((nuint)chainBytes);
        MipChain.Write(data.Pixels, data.Width, data.Height, new Span<byte>(chain, chainBytes));
        int width = data.Width, height = data.Height, offset = 0;
        for (var i = 0; i < level; i++)
        {
            offset += width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        var bytes = chainBytes - offset;
        var pixels = Raylib.MemAlloc((uint)bytes);
        new ReadOnlySpan<byte>((byte*)chain + offset, bytes).CopyTo(new Span<byte>(pixels, bytes));
        NativeMemory.Free(chain);
        var image = new Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = MipChain.Levels(width, height),
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, image.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, data.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return new DeviceTexture(texture, AllOpaque(data.Pixels), level);
    }

    private const int Texture2DTarget = 0x0DE1;
    private const int Rgba = 0x1908;
    private const int UnsignedByte = 0x1401;

    private static readonly delegate* unmanaged<int, int, int, int, void*, void> GetTexImage =
        (delegate* unmanaged<int, int, int, int, void*, void>)GlLibrary.Export("glGetTexImage");

    private static readonly delegate* unmanaged<void> Finish = (delegate* unmanaged<void>)GlLibrary.Export("glFinish");

    /// <summary>Whether a mipmap level can be read back (OpenGL 1.1; not on every system's GL).</summary>
    private static bool CanReadLevels => GetTexImage != null && Finish != null;

    private static DeviceTexture UploadWhole(TextureData data, bool mipmaps, bool gpuMipmaps)
    {
        GraphicsContext.RequireOpen($"uploading texture '{data.Name}'");
        var withLevels = mipmaps && !gpuMipmaps && MipChain.Covers(data.Width, data.Height);
        var bytes = withLevels ? MipChain.Bytes(data.Width, data.Height) : data.Pixels.Length * 4;
        var pixels = Raylib.MemAlloc((uint)bytes);
        if (withLevels) MipChain.Write(data.Pixels, data.Width, data.Height, new Span<byte>(pixels, bytes));
        else fixed (Color32* p = data.Pixels) Buffer.MemoryCopy(p, pixels, bytes, bytes);
        var image = new Image
        {
            Data = pixels,
            Width = data.Width,
            Height = data.Height,
            Mipmaps = withLevels ? MipChain.Levels(data.Width, data.Height) : 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (withLevels)
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else if (mipmaps && (data.Width > 1 || data.Height > 1))
        {
            // Sides that do not halve evenly: the GPU draws the levels (sampling between texels).
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        Raylib.SetTextureWrap(texture, data.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return new DeviceTexture(texture, AllOpaque(data.Pixels));
    }

    private static bool AllOpaque(Color32[] pixels)
    {
        for (var i = 0; i < pixels.Length; i++)
            if (pixels[i].A != 255) return false;
        return true;
    }

    public void Dispose()
    {
        if (Disposed) return;
        Disposed = true;
        if (_generation == GraphicsContext.Generation && GraphicsContext.IsOpen) Raylib.UnloadTexture(Texture);
    }
}
