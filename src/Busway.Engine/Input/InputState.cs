using System.Numerics;

namespace Busway.Engine.Input;

/// <summary>
/// Everything the player did this frame, filled once per frame by the host (the window or a
/// script) before any hook runs. Pointer positions are in window pixels; widgets convert them
/// to their reference resolution.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;

    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _wasHeld = new bool[KeyCount];
    private readonly bool[] _pad = new bool[ButtonCount];
    private readonly bool[] _padWas = new bool[ButtonCount];
    private readonly float[] _axes = new float[AxisCount];
    private readonly float[] _axesWas = new float[AxisCount];
    private bool _focused = true;
    private bool _focusWas = true;
    private bool _pointerWas;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float Scroll { get; private set; }
    public bool GamepadConnected { get; set; }

    /// <summary>What each key and pad control does while driving; the settings change it in place.</summary>
    public ActionMap Actions { get; } = new();

    /// <summary>The device the player touched last; the on-screen controls hide while it is not the pointer.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.None;

    /// <summary>Whether the window has the keyboard focus (always true headless unless a test says otherwise).</summary>
    public bool WindowFocused => _focused;

    /// <summary>The window lost the focus this frame.</summary>
    public bool FocusLost => !_focused && _focusWas;

    public void SetWindowFocused(bool focused) => _focused = focused;

    /// <summary>Window size in pixels, for converting pointer positions.</summary>
    public Vector2 ScreenSize { get; set; } = new(1920, 1080);

    public bool IsHeld(Key key) => _held[(int)key];
    public bool WasPressed(Key key) => _held[(int)key] && !_wasHeld[(int)key];
    public bool WasReleased(Key key) => !_held[(int)key] && _wasHeld[(int)key];

    public bool IsHeld(GamepadButton b) => _pad[(int)b];
    public bool WasPressed(GamepadButton b) => _pad[(int)b] && !_padWas[(int)b];
    public float Axis(GamepadAxis a) => _axes[(int)a];

    /// <summary>How far a stick must lean before it counts; pedals from triggers count almost at once.</summary>
    public const float StickDeadZone = 0.12f;
    public const float TriggerDeadZone = 0.02f;

    /// <summary>How strongly one binding is pressed, 0..1 (keys and buttons are 0 or 1).</summary>
    public float Value(InputBinding binding) => Read(binding, _held, _pad, _axes);

    /// <summary>The strongest of the action's bindings, 0..1.</summary>
    public float Value(GameAction action) =>
        MathF.Max(Value(Actions[action, BindingSlot.Key1]), MathF.Max(Value(Actions[action, BindingSlot.Key2]), Value(Actions[action, BindingSlot.Pad])));

    public bool IsHeld(GameAction action) => Value(action) >= 0.5f;

    /// <summary>One of the action's bindings went down this frame.</summary>
    public bool WasPressed(GameAction action) =>
        Pressed(Actions[action, BindingSlot.Key1]) || Pressed(Actions[action, BindingSlot.Key2]) || Pressed(Actions[action, BindingSlot.Pad]);

    public bool Pressed(InputBinding b) => Read(b, _held, _pad, _axes) >= 0.5f && Read(b, _wasHeld, _padWas, _axesWas) < 0.5f;

    /// <summary>The first key or pad control that went down this frame (for rebinding); false when none did.</summary>
    public bool TryGetPressed(out InputBinding binding)
    {
        for (var k = 1; k < KeyCount; k++)
        {
            if (!_held[k] || _wasHeld[k]) continue;
            binding = InputBinding.Of((Key)k);
            return true;
        }
        if (GamepadConnected)
        {
            for (var b = 0; b < ButtonCount; b++)
            {
                if (!_pad[b] || _padWas[b]) continue;
                binding = InputBinding.Of((GamepadButton)b);
                return true;
            }
            for (var a = 0; a < AxisCount; a++)
            {
                foreach (var plus in PlusMinus)
                {
                    var candidate = InputBinding.Of((GamepadAxis)a, plus);
                    if (!Pressed(candidate)) continue;
                    binding = candidate;
                    return true;
                }
            }
        }
        binding = InputBinding.None;
        return false;
    }

    private static readonly bool[] PlusMinus = { true, false };

    private float Read(InputBinding b, bool[] keys, bool[] pad, float[] axes)
    {
        switch (b.Kind)
        {
            case BindingKind.Key:
                return (uint)b.Code < (uint)keys.Length && keys[b.Code] ? 1f : 0f;
            case BindingKind.PadButton:
                return GamepadConnected && (uint)b.Code < (uint)pad.Length && pad[b.Code] ? 1f : 0f;
            case BindingKind.PadAxisPlus:
            case BindingKind.PadAxisMinus:
                if (!GamepadConnected || (uint)b.Code >= (uint)axes.Length) return 0f;
                var v = axes[b.Code] * (b.Kind == BindingKind.PadAxisPlus ? 1f : -1f);
                var trigger = (GamepadAxis)b.Code is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
                // A trigger's travel is the pedal's; a stick's is rescaled past its dead zone so steering starts from zero.
                if (trigger) return v <= TriggerDeadZone ? 0f : MathF.Min(1f, v);
                return v <= StickDeadZone ? 0f : MathF.Min(1f, (v - StickDeadZone) / (1f - StickDeadZone));
            default:
                return 0f;
        }
    }

    /// <summary>Takes this frame's press of the key for the caller: later readers in the frame see no press.</summary>
    public void Consume(Key key) => _wasHeld[(int)key] = _held[(int)key];

    public void Consume(GamepadButton b) => _padWas[(int)b] = _pad[(int)b];

    /// <summary>Starts a new frame: this frame's presses become last frame's holds.</summary>
    public void BeginFrame()
    {
        Array.Copy(_held, _wasHeld, _held.Length);
        Array.Copy(_pad, _padWas, _pad.Length);
        Array.Copy(_axes, _axesWas, _axes.Length);
        _focusWas = _focused;
        _pointerWas = PointerHeld;
        PointerPressed = false;
        PointerReleased = false;
        Scroll = 0;
    }

    public void SetKey(Key key, bool held)
    {
        if (held && !_held[(int)key]) LastDevice = InputDevice.Keyboard;
        _held[(int)key] = held;
    }

    public void SetGamepadButton(GamepadButton b, bool held)
    {
        if (held && !_pad[(int)b]) LastDevice = InputDevice.Gamepad;
        _pad[(int)b] = held;
    }

    public void SetAxis(GamepadAxis a, float value)
    {
        var v = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
        if (MathF.Abs(v) >= 0.5f && MathF.Abs(_axes[(int)a]) < 0.5f) LastDevice = InputDevice.Gamepad;
        _axes[(int)a] = v;
    }
    public void SetScroll(float scroll) => Scroll = scroll;

    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held && !PointerHeld)
        {
            PointerPressed = true;
            LastDevice = InputDevice.Pointer;
        }
        if (!held && PointerHeld) PointerReleased = true;
        PointerHeld = held;
    }

    /// <summary>Copies this frame's input into <paramref name="frame"/> (nothing is allocated).</summary>
    public void CaptureTo(ref InputFrame frame) => Capture(ref frame, _held, _pad, _axes, PointerHeld, _focused);

    /// <summary>Copies what the frame before held (the keys, the pad, the pointer's button and the focus) into <paramref name="frame"/>.</summary>
    public void CaptureBeforeTo(ref InputFrame frame)
    {
        Capture(ref frame, _wasHeld, _padWas, _axesWas, _pointerWas, _focusWas);
        frame.Scroll = 0f;
    }

    private void Capture(ref InputFrame frame, bool[] keys, bool[] pad, float[] axes, bool pointerHeld, bool focused)
    {
        ulong low = 0, high = 0;
        for (var k = 0; k < keys.Length && k < 128; k++)
        {
            if (!keys[k]) continue;
            if (k < 64) low |= 1UL << k;
            else high |= 1UL << (k - 64);
        }
        uint padBits = 0;
        for (var b = 0; b < pad.Length && b < 32; b++)
            if (pad[b]) padBits |= 1u << b;
        frame.KeysLow = low;
        frame.KeysHigh = high;
        frame.PadButtons = padBits;
        for (var a = 0; a < axes.Length && a < InputFrame.AxisCount; a++) frame.SetAxis(a, axes[a]);
        frame.PointerX = ScreenSize.X > 0 ? PointerPosition.X / ScreenSize.X : 0f;
        frame.PointerY = ScreenSize.Y > 0 ? PointerPosition.Y / ScreenSize.Y : 0f;
        frame.Scroll = Scroll;
        frame.Flags = (pointerHeld ? InputFrameFlags.PointerHeld : 0)
                      | (focused ? InputFrameFlags.WindowFocused : 0)
                      | (GamepadConnected ? InputFrameFlags.GamepadConnected : 0);
        frame.LastDevice = LastDevice;
    }

    /// <summary>
    /// Makes <paramref name="frame"/> this frame's input in place of what the devices gave, with
    /// <paramref name="before"/> as the frame before it: presses and releases are judged between
    /// the two, as if the player's hands were on the controls again.
    /// </summary>
    public void Apply(in InputFrame frame, in InputFrame before)
    {
        Fill(_held, _pad, _axes, frame);
        Fill(_wasHeld, _padWas, _axesWas, before);
        var held = (frame.Flags & InputFrameFlags.PointerHeld) != 0;
        _pointerWas = (before.Flags & InputFrameFlags.PointerHeld) != 0;
        PointerPosition = new Vector2(frame.PointerX * ScreenSize.X, frame.PointerY * ScreenSize.Y);
        PointerHeld = held;
        PointerPressed = held && !_pointerWas;
        PointerReleased = !held && _pointerWas;
        Scroll = frame.Scroll;
        _focused = (frame.Flags & InputFrameFlags.WindowFocused) != 0;
        _focusWas = (before.Flags & InputFrameFlags.WindowFocused) != 0;
        GamepadConnected = (frame.Flags & InputFrameFlags.GamepadConnected) != 0;
        LastDevice = frame.LastDevice;
    }

    private static void Fill(bool[] keys, bool[] pad, float[] axes, in InputFrame frame)
    {
        for (var k = 0; k < keys.Length; k++)
            keys[k] = k < 64 ? (frame.KeysLow & (1UL << k)) != 0 : k < 128 && (frame.KeysHigh & (1UL << (k - 64))) != 0;
        for (var b = 0; b < pad.Length; b++) pad[b] = b < 32 && (frame.PadButtons & (1u << b)) != 0;
        for (var a = 0; a < axes.Length; a++) axes[a] = a < InputFrame.AxisCount ? frame.Axis(a) : 0f;
    }

    public void ReleaseAll()
    {
        Array.Clear(_held);
        Array.Clear(_pad);
        Array.Clear(_axes);
        if (PointerHeld) SetPointer(PointerPosition, false);
    }
}

public enum InputDevice
{
    None,
    Keyboard,
    Gamepad,
    Pointer,
}
