using System.Numerics;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// The screen's 3D view drawn at a share of the window's pixels, into a texture of its own that
/// is then stretched (smoothly filtered) over the whole window; the widgets are drawn after it
/// at full resolution, so text stays sharp. The texture follows the window's size. At the full
/// share it holds a view kept from one frame to the next.
/// </summary>
public sealed class ScaledView : IDisposable
{
    private RenderTexture2D _target;
    private bool _loaded;

    /// <summary>Pixels the view is drawn at for a window of <paramref name="width"/>×<paramref name="height"/>: at least one each way.</summary>
    public static (int Width, int Height) SizeFor(int width, int height, float scale)
    {
        scale = float.IsFinite(scale) ? Math.Clamp(scale, 0.1f, 1f) : 1f;
        return (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Binds the texture for a window of that size; draw the view at <see cref="Width"/>×<see cref="Height"/>, then <see cref="EndAndStretch"/>.</summary>
    public void Begin(int windowWidth, int windowHeight, float scale)
    {
        GraphicsContext.RequireOpen("the scaled view");
        var (w, h) = SizeFor(windowWidth, windowHeight, scale);
        if (!_loaded || w != Width || h != Height)
        {
            Unload();
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            (Width, Height, _loaded) = (w, h, true);
        }
        Raylib.BeginTextureMode(_target);
    }

    public void EndAndStretch(int windowWidth, int windowHeight)
    {
        Raylib.EndTextureMode();
        Stretch(windowWidth, windowHeight);
    }

    /// <summary>Copies what the texture holds (the view drawn last) over the window again.</summary>
    public void Stretch(int windowWidth, int windowHeight)
    {
        if (!_loaded) return;
        // Copied as it is: the view's alpha is not meant to blend with what was there before.
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom row first, hence the negative height.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, Width, -Height),
            new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Whether the texture is there (it is made at the first <see cref="Begin"/> and after a <see cref="Release"/>).</summary>
    public bool Loaded => _loaded;

    /// <summary>Gives the texture back; the next <see cref="Begin"/> makes it again.</summary>
    public void Release() => Unload();

    private void Unload()
    {
        if (_loaded && GraphicsContext.IsOpen) Raylib.UnloadRenderTexture(_target);
        _loaded = false;
    }

    public void Dispose() => Unload();
}
