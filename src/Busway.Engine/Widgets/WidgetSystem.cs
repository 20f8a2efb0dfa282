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
    // Every canvas of the world in creation order: a level holds thousands of behaviours and a handful of canvases.
    private readonly BehaviourPick<Canvas> _allCanvases = new();
    private readonly List<Widget> _focusable = new();
    private readonly List<int> _canvasStarts = new();
    private bool _hadFocus;
    private Widget? _pressed;
    private Button? _hovered;

    /// <summary>The button or slider keyboard and gamepad act on; null until the player uses them.</summary>
    public Widget? Focused { get; private set; }

    /// <summary>
    /// Set while a screen waits for the player to press a key to bind: the keys and the pad then
    /// neither move focus nor press, and the menus do not take Esc as "back".
    /// </summary>
    public bool KeysCaptured { get; set; }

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
        if (!KeysCaptured) HandleFocus(world.Input);
    }

    /// <summary>Collects the shown widgets back to front: canvases by sort order, then depth first.</summary>
    public void RebuildDrawList(World world)
    {
        _drawList.Clear();
        _canvases.Clear();
        _canvasStarts.Clear();
        var all = _allCanvases.In(world);
        for (var i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) _canvases.Add(all[i]);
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
            _canvasStarts.Add(_drawList.Count);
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

    private static readonly InputBinding StickUp = InputBinding.Of(GamepadAxis.LeftY, false);
    private static readonly InputBinding StickDown = InputBinding.Of(GamepadAxis.LeftY, true);
    private static readonly InputBinding StickLeft = InputBinding.Of(GamepadAxis.LeftX, false);
    private static readonly InputBinding StickRight = InputBinding.Of(GamepadAxis.LeftX, true);

    /// <summary>
    /// Keyboard and pad focus. Focus stays among the controls above the topmost panel that covers
    /// the whole canvas (a modal, the loading screen), or, with none, among the controls of the
    /// canvases that allow it. Arrows, the d-pad and the left stick move it to the nearest control
    /// that way; Tab and Shift+Tab go round in order; Enter or the pad's south button presses it;
    /// left and right change a focused slider or a button that steps through values.
    /// </summary>
    private void HandleFocus(InputState input)
    {
        var shift = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
        var tab = input.WasPressed(Key.Tab);
        var up = input.WasPressed(Key.Up) || input.WasPressed(GamepadButton.DpadUp) || input.Pressed(StickUp);
        var down = input.WasPressed(Key.Down) || input.WasPressed(GamepadButton.DpadDown) || input.Pressed(StickDown);
        var left = input.WasPressed(Key.Left) || input.WasPressed(GamepadButton.DpadLeft) || input.Pressed(StickLeft);
        var right = input.WasPressed(Key.Right) || input.WasPressed(GamepadButton.DpadRight) || input.Pressed(StickRight);
        var press = input.WasPressed(Key.Enter) || input.WasPressed(Key.KeypadEnter) || input.WasPressed(GamepadButton.South);
        var anyMove = tab || up || down || left || right;
        if (!anyMove && !press && Focused is null && !_hadFocus) return;

        CollectFocusable();
        if (Focused is not null && !_focusable.Contains(Focused)) Focused = null;
        if (Focused is null)
        {
            // A screen changed under the focus: a keyboard or pad player lands on its first control.
            var keysInUse = input.LastDevice is InputDevice.Keyboard or InputDevice.Gamepad;
            if (_focusable.Count > 0 && (anyMove || (_hadFocus && keysInUse)))
            {
                Focused = tab ? (shift ? _focusable[^1] : _focusable[0]) : FirstInReadingOrder();
                _hadFocus = true;
                return;
            }
            if (_focusable.Count > 0 || !keysInUse) _hadFocus = false;
            return;
        }
        _hadFocus = true;

        if (tab)
        {
            var i = _focusable.IndexOf(Focused);
            Focused = _focusable[(i + (shift ? -1 : 1) + _focusable.Count) % _focusable.Count];
            return;
        }
        if ((left || right) && Steps(Focused, left ? -1 : 1)) return;
        if (up) MoveFocus(new Vector2(0, -1));
        else if (down) MoveFocus(new Vector2(0, 1));
        else if (left) MoveFocus(new Vector2(-1, 0));
        else if (right) MoveFocus(new Vector2(1, 0));
        else if (press && Focused is Button b) b.Click();
    }

    /// <summary>Where a reader starts: the highest control (rows within 40 reference pixels count as one), leftmost in its row.</summary>
    private Widget FirstInReadingOrder()
    {
        var best = _focusable[0];
        var bestAt = RectOf(best).Center;
        for (var i = 1; i < _focusable.Count; i++)
        {
            var at = RectOf(_focusable[i]).Center;
            if (at.Y < bestAt.Y - 40f || (MathF.Abs(at.Y - bestAt.Y) <= 40f && at.X < bestAt.X))
            {
                best = _focusable[i];
                bestAt = at;
            }
        }
        return best;
    }

    /// <summary>Left and right change a slider by a twentieth of its range, or step a button that steps.</summary>
    private static bool Steps(Widget w, int direction)
    {
        switch (w)
        {
            case Slider s:
                s.Value += direction * (s.MaxValue - s.MinValue) / 20f;
                return true;
            case Button { StepListener: { } step }:
                step(direction);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// To the nearest control whose centre lies that way: the gap between the edges along the
    /// way, plus twice the gap across it (none where the two overlap side by side), so a small
    /// control right below is preferred to a large one further down and off to the side.
    /// </summary>
    private void MoveFocus(Vector2 direction)
    {
        var from = RectOf(Focused!);
        var centre = from.Center;
        var vertical = direction.X == 0f;
        Widget? best = null;
        var bestScore = float.MaxValue;
        foreach (var w in _focusable)
        {
            if (w == Focused) continue;
            var to = RectOf(w);
            var v = to.Center - centre;
            if (Vector2.Dot(v, direction) <= 1f) continue;
            float along, across;
            if (vertical)
            {
                along = direction.Y > 0 ? to.Y - (from.Y + from.Height) : from.Y - (to.Y + to.Height);
                across = Gap(from.X, from.X + from.Width, to.X, to.X + to.Width);
            }
            else
            {
                along = direction.X > 0 ? to.X - (from.X + from.Width) : from.X - (to.X + to.Width);
                across = Gap(from.Y, from.Y + from.Height, to.Y, to.Y + to.Height);
            }
            // Centres break ties between controls at the same gaps.
            var score = MathF.Max(0f, along) + 2f * across + 0.01f * v.Length();
            if (score < bestScore)
            {
                bestScore = score;
                best = w;
            }
        }
        if (best is not null) Focused = best;
    }

    private static float Gap(float a0, float a1, float b0, float b1) => MathF.Max(0f, MathF.Max(b0 - a1, a0 - b1));

    /// <summary>The controls focus may reach now, in drawing order.</summary>
    private void CollectFocusable()
    {
        _focusable.Clear();
        var start = 0;
        var scoped = false;
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var w = _drawList[i];
            if (w is not (Panel or Image) || !w.BlocksPointer) continue;
            var r = RectOf(w);
            if (r.X > Canvas.X + 0.5f || r.Y > Canvas.Y + 0.5f || r.X + r.Width < Canvas.Width - 0.5f || r.Y + r.Height < Canvas.Height - 0.5f) continue;
            start = i + 1;
            scoped = true;
            break;
        }
        var canvasIndex = -1;
        for (var i = 0; i < _drawList.Count; i++)
        {
            while (canvasIndex + 1 < _canvasStarts.Count && _canvasStarts[canvasIndex + 1] <= i) canvasIndex++;
            if (i < start) continue;
            if (!scoped && canvasIndex >= 0 && !_canvases[canvasIndex].Navigable) continue;
            var w = _drawList[i];
            if (w is Button { Interactable: true } or Slider { Interactable: true }) _focusable.Add(w);
        }
    }
}
