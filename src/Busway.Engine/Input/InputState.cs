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

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float Scroll { get; private set; }
    public bool GamepadConnected { get; set; }

    /// <summary>Window size in pixels, for converting pointer positions.</summary>
    public Vector2 ScreenSize { get; set; } = new(1920, 1080);

    public bool IsHeld(Key key) => _held[(int)key];
    public bool WasPressed(Key key) => _held[(int)key] && !_wasHeld[(int)key];
    public bool WasReleased(Key key) => !_held[(int)key] && _wasHeld[(int)key];

    public bool IsHeld(GamepadButton b) => _pad[(int)b];
    public bool WasPressed(GamepadButton b) => _pad[(int)b] && !_padWas[(int)b];
    public float Axis(GamepadAxis a) => _axes[(int)a];

    /// <summary>Takes this frame's press of the key for the caller: later readers in the frame see no press.</summary>
    public void Consume(Key key) => _wasHeld[(int)key] = _held[(int)key];

    public void Consume(GamepadButton b) => _padWas[(int)b] = _pad[(int)b];

    /// <summary>Starts a new frame: this frame's presses become last frame's holds.</summary>
    public void BeginFrame()
    {
        Array.Copy(_held, _wasHeld, _held.Length);
        Array.Copy(_pad, _padWas, _pad.Length);
        PointerPressed = false;
        PointerReleased = false;
        Scroll = 0;
    }

    public void SetKey(Key key, bool held) => _held[(int)key] = held;
    public void SetGamepadButton(GamepadButton b, bool held) => _pad[(int)b] = held;
    public void SetAxis(GamepadAxis a, float value) => _axes[(int)a] = Math.Clamp(value, -1f, 1f);
    public void SetScroll(float scroll) => Scroll = scroll;

    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held && !PointerHeld) PointerPressed = true;
        if (!held && PointerHeld) PointerReleased = true;
        PointerHeld = held;
    }

    public void ReleaseAll()
    {
        Array.Clear(_held);
        Array.Clear(_pad);
        Array.Clear(_axes);
        if (PointerHeld) SetPointer(PointerPosition, false);
    }
}
