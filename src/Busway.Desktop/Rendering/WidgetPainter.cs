using System.Numerics;
using System.Runtime.CompilerServices;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Widgets;
using Raylib_cs;
using Image = Busway.Engine.Widgets.Image;

namespace Busway.Desktop.Rendering;

/// <summary>
/// Draws the shown widgets back to front, laid out in the 1920×1080 reference canvas and scaled
/// to the window: panels, labels, pictures with their fills, buttons in their states, sliders,
/// the screen wipe and the shine.
/// </summary>
public sealed class WidgetPainter
{
    private const int CornerSegments = 8;

    private readonly GameFonts _fonts;
    private readonly ConditionalWeakTable<Label, LabelLayout> _layouts = new();
    private float _scale = 1f;

    public WidgetPainter(GameFonts fonts)
    {
        _fonts = fonts;
        _measureWrapped = MeasureWrapped;
    }

    /// <summary>Widgets drawn by the last <see cref="Draw"/>.</summary>
    public int WidgetsDrawn { get; private set; }

    public void Draw(World world, int windowWidth, int windowHeight) => Draw(world, windowWidth, windowHeight, aboveOverlay: null);

    /// <summary>
    /// Draws the widgets under the overlay pictures (<paramref name="aboveOverlay"/> false), the
    /// ones above them (true), or all (null).
    /// </summary>
    /// <param name="fromIndex">Widgets before this place in the draw list are left out (a solid cover hides them).</param>
    public void Draw(World world, int windowWidth, int windowHeight, bool? aboveOverlay, int fromIndex = 0)
    {
        var system = world.Widgets;
        system.UpdateCanvas(new Vector2(windowWidth, windowHeight));
        _scale = system.Scale;
        if (aboveOverlay != true) WidgetsDrawn = 0;
        var list = system.DrawList;
        var split = Math.Clamp(system.AboveOverlayStart, 0, list.Count);
        var from = Math.Max(aboveOverlay == true ? split : 0, fromIndex);
        var to = aboveOverlay == false ? split : list.Count;
        for (var i = from; i < to; i++)
        {
            var w = list[i];
            if (!w.IsActiveAndEnabled) continue;
            var opacity = Math.Clamp(w.EffectiveOpacity, 0f, 1f);
            if (opacity <= 0f) continue;
            var r = ToScreen(system.RectOf(w));
            switch (w)
            {
                case Panel p: DrawPanel(p, r, opacity); break;
                case Label l: DrawLabel(l, r, opacity, l.EffectiveTextScale); break;
                case Image img: DrawImage(img, r, opacity); break;
                case Button b: DrawButton(b, r, opacity, ReferenceEquals(system.Focused, b)); break;
                case Slider s: DrawSlider(s, r, opacity, ReferenceEquals(system.Focused, s)); break;
                case TransitionEffect t: DrawTransition(t, r, opacity); break;
                case ShineEffect s: DrawShine(s, r, opacity); break;
                default: continue;
            }
            WidgetsDrawn++;
        }
    }

    /// <summary>
    /// Where in the world's draw list the topmost widget stands that paints every pixel of a
    /// window of that size solid (a loading screen's picture, a wipe at its full extent), or −1.
    /// Everything under it, the 3D view included, would be drawn only to be painted over.
    /// </summary>
    public int SolidCoverIndex(World world, int windowWidth, int windowHeight)
    {
        var system = world.Widgets;
        system.UpdateCanvas(new Vector2(windowWidth, windowHeight));
        _scale = system.Scale;
        var list = system.DrawList;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var w = list[i];
            if (!w.IsActiveAndEnabled || !PaintsSolid(world, w)) continue;
            var r = ToScreen(system.RectOf(w));
            // Half a pixel of slack: a layout that fills the canvas lands on the window's edges up to rounding.
            if (r.X <= 0.5f && r.Y <= 0.5f && r.X + r.Width >= windowWidth - 0.5f && r.Y + r.Height >= windowHeight - 0.5f) return i;
        }
        return -1;
    }

    /// <summary>Whether the widget paints its whole rectangle with no see-through pixel, as <see cref="Draw"/> draws it.</summary>
    private bool PaintsSolid(World world, Widget w)
    {
        var opacity = Math.Clamp(w.EffectiveOpacity, 0f, 1f);
        switch (w)
        {
            case Image img:
                if (img.Fill != FillMethod.None || Fade(img.Color, opacity).A != 255) return false;
                if (img.Picture is null) return img.CornerRadius * _scale <= 0.5f;
                if (img.PreserveAspect) return false;
                var r = ToScreen(world.Widgets.RectOf(w));
                return DeviceTexture.Of(img.Picture, r.Width, r.Height).Opaque;
            case Panel p:
                return Fade(p.Color, opacity).A == 255 && p.CornerRadius * _scale <= 0.5f;
            case TransitionEffect t:
                return t.EffectFactor >= 1f && Fade(t.Color, opacity).A == 255;
            default:
                return false;
        }
    }

    private Rectangle ToScreen(UiRect r) => new(r.X * _scale, r.Y * _scale, r.Width * _scale, r.Height * _scale);

    private static Color Fade(Color32 c, float opacity) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * opacity + 0.5f, 0, 255));

    private void DrawPanel(Panel p, Rectangle r, float opacity)
    {
        FillRect(r, p.CornerRadius * _scale, Fade(p.Color, opacity));
        if (p.Picture is { } pic) DrawPicture(pic, r, Fade(Color32.White, opacity * p.Color.A / 255f), preserveAspect: false);
        if (p.BorderWidth > 0 && p.BorderColor.A > 0)
        {
            var bw = Math.Max(1f, p.BorderWidth * _scale);
            var color = Fade(p.BorderColor, opacity);
            if (p.CornerRadius > 0) Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r, p.CornerRadius * _scale), CornerSegments, bw, color);
            else Raylib.DrawRectangleLinesEx(r, bw, color);
        }
    }

    private void DrawButton(Button b, Rectangle r, float opacity, bool focused)
    {
        if (!b.Transparent) FillRect(r, b.CornerRadius * _scale, Fade(b.CurrentColor, opacity));
        if (b.Picture is { } pic)
        {
            var tint = b.PictureColor;
            if (!b.Interactable) tint = Color32.Lerp(tint, new Color32(128, 128, 128, tint.A), 0.5f);
            else if (b.State == ButtonState.Pressed) tint = Color32.Lerp(tint, Color32.Black.WithAlpha(tint.A), 0.25f);
            DrawPicture(pic, r, Fade(tint, opacity), preserveAspect: true);
        }
        if (focused)
        {
            var ring = new Rectangle(r.X - 4 * _scale, r.Y - 4 * _scale, r.Width + 8 * _scale, r.Height + 8 * _scale);
            Raylib.DrawRectangleRoundedLinesEx(ring, Roundness(ring, (b.CornerRadius + 4) * _scale), CornerSegments, Math.Max(2f, 4 * _scale), Fade(new Color32(255, 220, 80), opacity));
        }
    }

    private void DrawImage(Image img, Rectangle r, float opacity)
    {
        var color = Fade(img.Color, opacity);
        if (img.Picture is null)
        {
            switch (img.Fill)
            {
                case FillMethod.Horizontal:
                    FillRect(r with { Width = r.Width * img.FillAmount }, img.CornerRadius * _scale, color);
                    break;
                case FillMethod.Radial360:
                    DrawRadial(Rlgl.GetTextureIdDefault(), r, new Rectangle(0, 0, 1, 1), img.FillAmount, color);
                    break;
                default:
                    FillRect(r, img.CornerRadius * _scale, color);
                    break;
            }
            return;
        }

        var pic = img.Picture;
        var dest = img.PreserveAspect ? Fit(r, pic.Width, pic.Height) : r;
        var texture = DeviceTexture.Of(pic, dest.Width, dest.Height).Texture;
        switch (img.Fill)
        {
            case FillMethod.Horizontal:
                if (img.FillAmount <= 0f) return;
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width * img.FillAmount, texture.Height),
                    dest with { Width = dest.Width * img.FillAmount }, Vector2.Zero, 0f, color);
                break;
            case FillMethod.Radial360:
                DrawRadial(texture.Id, dest, new Rectangle(0, 0, 1, 1), img.FillAmount, color);
                break;
            default:
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, Vector2.Zero, 0f, color);
                break;
        }
    }

    private void DrawSlider(Slider s, Rectangle r, float opacity, bool focused)
    {
        if (focused)
        {
            var ring = new Rectangle(r.X - 10 * _scale, r.Y - 10 * _scale, r.Width + 20 * _scale, r.Height + 20 * _scale);
            Raylib.DrawRectangleRoundedLinesEx(ring, 0.5f, CornerSegments, Math.Max(2f, 4 * _scale), Fade(new Color32(255, 220, 80), opacity));
        }
        var t = Math.Clamp(s.NormalizedValue, 0f, 1f);
        var fade = s.Interactable ? opacity : opacity * 0.5f;
        var trackHeight = Math.Max(2f, r.Height * 0.3f);
        var track = new Rectangle(r.X, r.Y + (r.Height - trackHeight) * 0.5f, r.Width, trackHeight);
        FillRect(track, trackHeight * 0.5f, Fade(s.TrackColor, fade));
        if (t > 0f) FillRect(track with { Width = track.Width * t }, trackHeight * 0.5f, Fade(s.FillColor, fade));
        var radius = r.Height * (s.Dragging ? 0.55f : 0.5f);
        var centre = new Vector2(r.X + r.Width * t, r.Y + r.Height * 0.5f);
        Raylib.DrawCircleV(centre + new Vector2(0, 2 * _scale), radius, Fade(new Color32(0, 0, 0, 70), fade));
        Raylib.DrawCircleV(centre, radius, Fade(s.HandleColor, fade));
    }

    private void DrawTransition(TransitionEffect t, Rectangle r, float opacity)
    {
        var f = t.EffectFactor;
        if (f <= 0f) return;
        // A band with a soft leading edge sweeps in from the left and covers all at 1.
        var edge = r.Width * 0.15f;
        var solid = f * (r.Width + edge) - edge;
        var color = Fade(t.Color, opacity);
        var clear = Fade(t.Color, 0f);
        if (solid > 0) Raylib.DrawRectangleRec(r with { Width = Math.Min(solid, r.Width) }, color);
        var edgeStart = Math.Max(solid, 0f);
        var edgeWidth = Math.Min(solid + edge, r.Width) - edgeStart;
        if (edgeWidth > 0.5f)
        {
            var startAlpha = solid >= 0 ? 1f : (solid + edge) / edge;
            Raylib.DrawRectangleGradientH((int)(r.X + edgeStart), (int)r.Y, (int)MathF.Ceiling(edgeWidth), (int)MathF.Ceiling(r.Height),
                Fade(t.Color, opacity * Math.Clamp(startAlpha, 0f, 1f)), clear);
        }
    }

    private void DrawShine(ShineEffect s, Rectangle r, float opacity)
    {
        if (s.Location < 0f || r.Width <= 0 || r.Height <= 0) return;
        var band = Math.Max(8f, r.Width * 0.18f);
        var x = r.X - band + s.Location * (r.Width + band);
        var color = Fade(s.Color, opacity);
        var clear = Fade(s.Color, 0f);
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        Raylib.DrawRectangleGradientH((int)x, (int)r.Y, (int)(band * 0.5f), (int)MathF.Ceiling(r.Height), clear, color);
        Raylib.DrawRectangleGradientH((int)(x + band * 0.5f), (int)r.Y, (int)(band * 0.5f), (int)MathF.Ceiling(r.Height), color, clear);
        Raylib.EndScissorMode();
    }

    private void DrawLabel(Label l, Rectangle r, float opacity, float textScale)
    {
        if (string.IsNullOrEmpty(l.Text)) return;
        var size = l.FontSize * _scale * (float.IsFinite(textScale) ? Math.Clamp(textScale, 0.5f, 2f) : 1f);
        if (size < 1f) return;
        var layout = Layout(l, size, r.Width);
        var lineHeight = size * 1.15f;
        var y = r.Y + (r.Height - lineHeight * layout.Lines.Count) * 0.5f + (lineHeight - size) * 0.5f;
        var shadowOffset = new Vector2(MathF.Max(1f, size * 0.05f));
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var (start, length) = layout.Lines[i];
            var line = layout.Text.AsSpan(start, length);
            var width = layout.Widths[i];
            var x = l.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - width,
                _ => r.X + (r.Width - width) * 0.5f,
            };
            var pos = new Vector2(x, y + i * lineHeight);
            if (l.Shadow) _fonts.Draw(line, pos + shadowOffset, size, new Color32(0, 0, 0, (byte)(110 * opacity * l.Color.A / 255f)), l.Bold);
            _fonts.Draw(line, pos, size, l.Color.WithAlpha((byte)Math.Clamp(l.Color.A * opacity, 0, 255)), l.Bold);
        }
    }

    /// <summary>
    /// Makes the layout of every label in the world ahead, shown or not, so a label that first
    /// shows mid-drive (a hint, the driving controls' captions) allocates nothing for it.
    /// </summary>
    public void PrepareLabels(World world)
    {
        var all = world.AllBehaviours;
        for (var i = 0; i < all.Count; i++)
            if (all[i] is Label l) _layouts.GetValue(l, static _ => new LabelLayout { Widths = new float[4] });
    }

    private LabelLayout Layout(Label l, float size, float width)
    {
        var layout = _layouts.GetOrCreateValue(l);
        if (!ReferenceEquals(layout.Text, l.Text) || layout.Size != size || layout.Width != width || layout.Bold != l.Bold || layout.Wrap != l.Wrap)
        {
            layout.Text = l.Text;
            layout.Size = size;
            layout.Width = width;
            layout.Bold = l.Bold;
            layout.Wrap = l.Wrap;
            var bold = l.Bold;
            var whole = l.Text.Contains('\n') ? -1f : _fonts.Measure(l.Text.AsSpan(), size, bold).X;
            if (whole >= 0f && (whole <= width || !l.Wrap))
            {
                // One line that fits: the common case of a score or a speed changing every frame.
                layout.Lines.Clear();
                layout.Lines.Add((0, l.Text.Length));
                if (layout.Widths.Length < 1) layout.Widths = new float[1];
                layout.Widths[0] = whole;
            }
            else
            {
                Wrap(layout, l, size, width);
            }
        }
        return layout;
    }

    // One measuring delegate for the painter's life (made with it), told the size and weight of
    // the label being wrapped, so a label's text changing makes no closure.
    private float _wrapSize;
    private bool _wrapBold;
    private readonly SpanMeasure _measureWrapped;

    private float MeasureWrapped(ReadOnlySpan<char> s) => _fonts.Measure(s, _wrapSize, _wrapBold).X;

    private void Wrap(LabelLayout layout, Label l, float size, float width)
    {
        _wrapSize = size;
        _wrapBold = l.Bold;
        TextWrap.Lines(l.Text, width, _measureWrapped, l.Wrap, layout.Lines);
        // Grown, never shrunk: a hint changing between two and three lines makes no new array.
        if (layout.Widths.Length < layout.Lines.Count) layout.Widths = new float[Math.Max(layout.Lines.Count, 4)];
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var (start, length) = layout.Lines[i];
            layout.Widths[i] = MeasureWrapped(l.Text.AsSpan(start, length));
        }
    }

    private sealed class LabelLayout
    {
        public string? Text;
        public float Size;
        public float Width;
        public bool Bold;
        public bool Wrap;
        /// <summary>The lines as stretches of <see cref="Text"/>: start and length.</summary>
        public List<(int Start, int Length)> Lines = new(4);
        public float[] Widths = [];
    }

    private void DrawPicture(TextureData pic, Rectangle r, Color tint, bool preserveAspect)
    {
        var dest = preserveAspect ? Fit(r, pic.Width, pic.Height) : r;
        var texture = DeviceTexture.Of(pic, dest.Width, dest.Height).Texture;
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, Vector2.Zero, 0f, tint);
    }

    private static void FillRect(Rectangle r, float radius, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A == 0) return;
        if (radius > 0.5f) Raylib.DrawRectangleRounded(r, Roundness(r, radius), CornerSegments, color);
        else Raylib.DrawRectangleRec(r, color);
    }

    /// <summary>Raylib's roundness is the corner radius over half the shorter side.</summary>
    private static float Roundness(Rectangle r, float radius)
    {
        var shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0 ? 0f : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    /// <summary>The largest rectangle of the picture's shape centred in <paramref name="r"/>.</summary>
    public static Rectangle Fit(Rectangle r, int width, int height)
    {
        if (width <= 0 || height <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        var scale = MathF.Min(r.Width / width, r.Height / height);
        var w = width * scale;
        var h = height * scale;
        return new Rectangle(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    /// <summary>
    /// The part of a rectangle swept clockwise from twelve o'clock through
    /// <paramref name="amount"/> of a full turn (a timer ring, a gauge), as a fan of triangles
    /// from the centre with matching texture coordinates. Between corners the edge is straight,
    /// so the corners and the two ends are all the fan needs.
    /// </summary>
    private static void DrawRadial(uint textureId, Rectangle r, Rectangle uv, float amount, Color color)
    {
        if (amount <= 0f || r.Width <= 0 || r.Height <= 0) return;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        var corner = MathF.Atan2(r.Width, r.Height) / MathF.Tau;
        Span<float> turns = [corner, 0.5f - corner, 0.5f + corner, 1f - corner];
        // The texture goes after Begin: starting a batch of another mode falls back to the default texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var previous = RadialPoint(r, 0f);
        foreach (var t in turns)
        {
            if (t >= amount) break;
            var p = RadialPoint(r, t);
            Wedge(centre, previous, p, r, uv);
            previous = p;
        }
        Wedge(centre, previous, RadialPoint(r, Math.Min(amount, 1f)), r, uv);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One triangle of the fan, wound counter-clockwise on screen as raylib's 2D drawing expects.</summary>
    private static void Wedge(Vector2 centre, Vector2 from, Vector2 to, Rectangle r, Rectangle uv)
    {
        Vertex(centre, r, uv);
        Vertex(to, r, uv);
        Vertex(from, r, uv);
    }

    private static void Vertex(Vector2 p, Rectangle r, Rectangle uv)
    {
        Rlgl.TexCoord2f(uv.X + (p.X - r.X) / r.Width * uv.Width, uv.Y + (p.Y - r.Y) / r.Height * uv.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Where the ray from the centre at <paramref name="turn"/> (0 = up, clockwise) leaves the rectangle.</summary>
    public static Vector2 RadialPoint(Rectangle r, float turn)
    {
        var angle = turn * MathF.Tau;
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var half = new Vector2(r.Width * 0.5f, r.Height * 0.5f);
        var tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
        var t = MathF.Min(tx, ty);
        return new Vector2(r.X + half.X + dir.X * t, r.Y + half.Y + dir.Y * t);
    }
}
