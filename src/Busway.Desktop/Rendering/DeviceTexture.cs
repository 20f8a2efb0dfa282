using Busway.Engine.Assets;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// A <see cref="TextureData"/> on the GPU, with mipmaps and trilinear filtering so pictures
/// stay smooth when the window is smaller than the layout; tiles or clamps as the data says.
/// </summary>
public sealed unsafe class DeviceTexture : IDeviceResource
{
    private readonly int _generation;

    private DeviceTexture(Texture2D texture, bool opaque)
    {
        Texture = texture;
        Opaque = opaque;
        _generation = GraphicsContext.Generation;
    }

    public Texture2D Texture { get; }

    /// <summary>Whether every pixel uploaded was fully opaque: drawn untinted, it hides whatever lies under it.</summary>
    public bool Opaque { get; }
    public bool Disposed { get; private set; }
    public bool IsCurrent => !Disposed && _generation == GraphicsContext.Generation && GraphicsContext.IsOpen;

    public static DeviceTexture Of(TextureData data)
    {
        if (data.DeviceHandle is DeviceTexture { IsCurrent: true } ready) return ready;
        var uploaded = Upload(data);
        data.DeviceHandle = uploaded;
        DeviceResources.Track(data, uploaded);
        // The GPU has them; a shared picture that can be made again lets its pixels go.
        data.ReleasePixels();
        return uploaded;
    }

    /// <param name="gpuMipmaps">Has the GPU draw the levels even where <see cref="MipChain"/> makes the same ones (to compare them).</param>
    public static DeviceTexture Upload(TextureData data, bool mipmaps = true, bool gpuMipmaps = false)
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
