using System.Numerics;
using Busway.Engine.Rendering;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>The GPU side of an engine <see cref="RenderTexture"/>: colour plus depth, drawn into by a camera.</summary>
public sealed class DeviceRenderTarget : IDeviceResource
{
    private readonly int _generation;

    private DeviceRenderTarget(RenderTexture2D target, int width, int height)
    {
        Target = target;
        Width = width;
        Height = height;
        _generation = GraphicsContext.Generation;
    }

    public RenderTexture2D Target { get; }
    public int Width { get; }
    public int Height { get; }
    public bool Disposed { get; private set; }
    public bool IsCurrent => !Disposed && _generation == GraphicsContext.Generation && GraphicsContext.IsOpen;

    /// <summary>Whether a camera has drawn into it yet (until then it holds nothing worth showing).</summary>
    public bool Drawn { get; private set; }

    /// <summary>
    /// The world → clip transform of the last camera that drew it, when that camera clipped at
    /// a surface (a mirror's, through its own projection); null for any other camera.
    /// </summary>
    public Matrix4x4? MirrorViewProjection { get; private set; }

    /// <summary>Notes what drew the picture just now.</summary>
    public void MarkDrawn(Matrix4x4? mirrorViewProjection)
    {
        Drawn = true;
        MirrorViewProjection = mirrorViewProjection;
    }

    /// <summary>The <see cref="ViewKey"/> of what the picture was last drawn from (0: none yet).</summary>
    public ulong Key { get; set; }

    /// <summary>Raylib keeps render textures upside down; pictures drawn from one flip it back.</summary>
    public Texture2D Texture => Target.Texture;

    public static DeviceRenderTarget Of(RenderTexture texture)
    {
        if (texture.DeviceHandle is DeviceRenderTarget { IsCurrent: true } ready && ready.Width == texture.Width && ready.Height == texture.Height)
            return ready;
        (texture.DeviceHandle as DeviceRenderTarget)?.Dispose();
        GraphicsContext.RequireOpen($"render texture '{texture.Name}'");
        var rt = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        var created = new DeviceRenderTarget(rt, texture.Width, texture.Height);
        texture.DeviceHandle = created;
        DeviceResources.Track(texture, created);
        return created;
    }

    public void Dispose()
    {
        if (Disposed) return;
        Disposed = true;
        if (_generation == GraphicsContext.Generation && GraphicsContext.IsOpen) Raylib.UnloadRenderTexture(Target);
    }
}
