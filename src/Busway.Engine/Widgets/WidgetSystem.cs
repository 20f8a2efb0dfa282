using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Input;

namespace Busway.Engine.Widgets;

/// <summary>
/// Lays widgets out on a canvas of reference size 1920×1080 scaled to the window, keeps them in
/// drawing order, and routes the pointer, keys and gamepad to them before the frame hooks.
/// The topmost widget under the pointer that blocks it decides; if it is (or sits in) an
/// interactable control, that control takes the press.
/// </summary>
public sealed class WidgetSystem : IFrameSystem
{
    public static readonly Vector2 ReferenceSize = new(1920, 1080);

    private readonly List<Widget> _drawList = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Button> _focusable = new();
    private Widget? _pressed;
    private Button? _hovered;

    /// <summary>The button keyboard and gamepad act on; null until the player uses them.</summary>
    public Button? Focused { get; private set; }

    /// <summary>Reference pixels → window pixels.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The canvas in reference pixels: 1920×1080 stretched to the window's aspect.</summary>
    public UiRect Canvas { get; private set; } = new(0, 0, ReferenceSize.X, ReferenceSize.Y);

    /// <summary>Widgets shown this frame, back to front.</summary>
    public IReadOnlyList<Widget> DrawList => _drawList;

    /// <summary>Where the widgets of canvases at or above <see cref="global::Busway.Engine.Widgets.Canvas.AboveOverlayOrder"/> begin in <see cref="DrawList"/>.</summary>
    public int AboveOverlayStart { get; private set; }

    public void UpdateCanvas(Vector2 screenSize)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0) return;
        // Match width and height halfway, so both wide and tall windows keep the layout readable.
        Scale = MathF.Exp((MathF.Log(screenSize.X / ReferenceSize.X) + MathF.Log(screenSize.Y / ReferenceSize.Y)) * 0.5f);
        Canvas = new UiRect(0, 0, screenSize.X / Scale, screenSize.Y / Scale);
    }

    public Vector2 ToReference(Vector2 screen) => screen / Scale;
    public Vector2 ToScreen(Vector2 reference) => reference * Scale;

    public UiRect RectOf(Widget w) => w.ResolveRect(Canvas);

    public void BeforeFrameHooks(World world)
    {
        UpdateCanvas(world.Input.ScreenSize);
        RebuildDrawList(world);
        HandlePointer(world.Input);
        HandleFocus(world.Input);
    }

    /// <summary>Collects the shown widgets back to front: canvases by sort order, then depth first.</summary>
    public void RebuildDrawList(World world)
    {
        _drawList.Clear();
        _canvases.Clear();
        for (var bi = 0; bi < world.AllBehaviours.Count; bi++)
        {
            var b = world.AllBehaviours[bi];
                if (b is Canvas c && c.IsActiveAndEnabled) _canvases.Add(c);
        }
        // Insertion sort keeps creation order among equal sort orders and allocates nothing.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
        AboveOverlayStart = -1;
        foreach (var c in _canvases)
        {
            if (AboveOverlayStart < 0 && c.SortOrder >= global::Busway.Engine.Widgets.Canvas.AboveOverlayOrder) AboveOverlayStart = _drawList.Count;
            Collect(c.GameObject);
        }
        if (AboveOverlayStart < 0) AboveOverlayStart = _drawList.Count;
    }

    private void Collect(GameObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var behaviours = obj.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is Widget w && w.IsActiveAndEnabled) _drawList.Add(w);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].GameObject);
    }

    /// <summary>The control that would take a press at this reference point, and the widget that was hit.</summary>
    public Widget? HitTest(Vector2 point, out Widget? topmost)
    {
        topmost = null;
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var w = _drawList[i];
            if (!w.BlocksPointer || !RectOf(w).Contains(point)) continue;
            topmost = w;
            for (var p = w; p is not null; p = p.ParentWidget)
            {
                if (p is Button { Interactable: true } b) return b;
                if (p is Slider { Interactable: true } s) return s;
            }
            return null;
        }
        return null;
    }

    private void HandlePointer(InputState input)
    {
        var point = ToReference(input.PointerPosition);
        var target = HitTest(point, out _);
        var hoverButton = target as Button;
        if (_hovered != hoverButton)
        {
            if (_hovered is not null && _hovered.State == ButtonState.Hover) _hovered.State = ButtonState.Normal;
            _hovered = hoverButton;
        }
        if (_hovered is not null && _hovered.State == ButtonState.Normal) _hovered.State = ButtonState.Hover;

        if (input.PointerPressed)
        {
            _pressed = target;
            if (target is Button b) b.State = ButtonState.Pressed;
            if (target is Slider s) { s.Dragging = true; DragSlider(s, point); }
        }
        else if (input.PointerHeld && _pressed is Slider dragging)
        {
            DragSlider(dragging, point);
        }

        if (input.PointerReleased)
        {
            if (_pressed is Button pb)
            {
                pb.State = ButtonState.Normal;
                if (pb == target) pb.Click();
            }
            if (_pressed is Slider ps) ps.Dragging = false;
            _pressed = null;
        }
    }

    private void DragSlider(Slider s, Vector2 point)
    {
        if (!s.IsActiveAndEnabled) return;
        var r = RectOf(s);
        var t = r.Width > 0 ? Math.Clamp((point.X - r.X) / r.Width, 0f, 1f) : 0f;
        s.Value = s.MinValue + t * (s.MaxValue - s.MinValue);
    }

    private void HandleFocus(InputState input)
    {
        // Arrows steer the bus, so focus moves with Tab and the gamepad's pad only.
        var shift = input.IsHeld(Key.LeftShift);
        var next = (input.WasPressed(Key.Tab) && !shift) || input.WasPressed(GamepadButton.DpadDown) || input.WasPressed(GamepadButton.DpadRight);
        var prev = (input.WasPressed(Key.Tab) && shift) || input.WasPressed(GamepadButton.DpadUp) || input.WasPressed(GamepadButton.DpadLeft);
        var press = input.WasPressed(Key.Enter) || input.WasPressed(GamepadButton.South);
        if (Focused is not null && (!Focused.IsActiveAndEnabled || !Focused.Interactable)) Focused = null;
        if (!next && !prev && !press) return;

        _focusable.Clear();
        foreach (var w in _drawList)
            if (w is Button { Interactable: true } b) _focusable.Add(b);
        if (_focusable.Count == 0) return;
        if (next || prev)
        {
            var i = Focused is null ? -1 : _focusable.IndexOf(Focused);
            i = i < 0 ? (next ? 0 : _focusable.Count - 1) : (i + (next ? 1 : -1) + _focusable.Count) % _focusable.Count;
            Focused = _focusable[i];
        }
        else if (press && Focused is not null)
        {
            Focused.Click();
        }
    }
}
