using Busway.Engine.Assets;

namespace Busway.Engine.Rendering;

/// <summary>Immediate-mode drawing for overlay hooks; draws nothing without a renderer.</summary>
public sealed class Overlay
{
    internal IRenderer? Renderer { get; set; }

    /// <summary>Pictures drawn this frame; tests read it headless.</summary>
    public int PicturesThisFrame { get; private set; }

    public TextureData? LastPicture { get; private set; }

    public void DrawPicture(TextureData picture, ScreenRect rect) => DrawPicture(picture, rect, Color32.White);

    public void DrawPicture(TextureData picture, ScreenRect rect, Color32 tint)
    {
        PicturesThisFrame++;
        LastPicture = picture;
        Renderer?.DrawOverlayPicture(picture, rect, tint);
    }

    internal void BeginFrame() => PicturesThisFrame = 0;
}
