namespace Busway.Engine.Input;

/// <summary>The keys the game reads; hosts map their own key codes onto these.</summary>
public enum Key
{
    None,
    W, A, S, D, Q, E, R, C, H, M, N, P, F,
    Up, Down, Left, Right,
    Space, Enter, Escape, Tab, Backspace, LeftShift,
    F11, F12,
}

public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder,
    Start, Select,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}
