namespace Busway.Engine.Input;

/// <summary>
/// Everything <see cref="InputState"/> holds for one frame, as plain values: the keys, the pad,
/// the pointer, the window's focus and the device used last. A recorded run keeps one per
/// change and plays them back into the same input state, so a replay drives the game exactly
/// as the player did.
/// </summary>
public struct InputFrame : IEquatable<InputFrame>
{
    public ulong KeysLow;
    public ulong KeysHigh;
    public uint PadButtons;
    public float LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger;
    /// <summary>The pointer as a share of the window's width and height, so it lands on the same control in another window size.</summary>
    public float PointerX, PointerY;
    public float Scroll;
    public InputFrameFlags Flags;
    public InputDevice LastDevice;

    public const int AxisCount = 6;

    public float Axis(int index) => index switch
    {
        0 => LeftX, 1 => LeftY, 2 => RightX, 3 => RightY, 4 => LeftTrigger, _ => RightTrigger,
    };

    public void SetAxis(int index, float value)
    {
        switch (index)
        {
            case 0: LeftX = value; break;
            case 1: LeftY = value; break;
            case 2: RightX = value; break;
            case 3: RightY = value; break;
            case 4: LeftTrigger = value; break;
            default: RightTrigger = value; break;
        }
    }

    public bool Equals(InputFrame o) =>
        KeysLow == o.KeysLow && KeysHigh == o.KeysHigh && PadButtons == o.PadButtons
        && Same(LeftX, o.LeftX) && Same(LeftY, o.LeftY) && Same(RightX, o.RightX) && Same(RightY, o.RightY)
        && Same(LeftTrigger, o.LeftTrigger) && Same(RightTrigger, o.RightTrigger)
        && Same(PointerX, o.PointerX) && Same(PointerY, o.PointerY) && Same(Scroll, o.Scroll)
        && Flags == o.Flags && LastDevice == o.LastDevice;

    public override bool Equals(object? obj) => obj is InputFrame f && Equals(f);

    public override int GetHashCode() => HashCode.Combine(KeysLow, KeysHigh, PadButtons, PointerX, PointerY, Flags);

    // Bit for bit: a replay must see exactly what the run saw.
    private static bool Same(float a, float b) => BitConverter.SingleToUInt32Bits(a) == BitConverter.SingleToUInt32Bits(b);
}

[Flags]
public enum InputFrameFlags : byte
{
    None = 0,
    PointerHeld = 1,
    WindowFocused = 2,
    GamepadConnected = 4,
}
