/*
 * Copies raylib's current mouse, keyboard and gamepad readings into the engine's InputState, so
 * that game code works with engine keys, buttons and axes instead of raylib's. Two static tables
 * pair engine values with raylib ones: the key table is worked out from the enums when the type is
 * initialised, the button table is written by hand. Read then walks both tables once a frame, and
 * the reader keeps no state of its own between calls.
 */
using System.Numerics;
using Busway.Engine.Input;
using Raylib_cs;
using EngineKey = Busway.Engine.Input.Key;
using EngineButton = Busway.Engine.Input.GamepadButton;
using EngineAxis = Busway.Engine.Input.GamepadAxis;

namespace Busway.Desktop.Input;

/// <summary>Reads the mouse, the keyboard and the first gamepad once per frame into the engine's input state.</summary>
public sealed class RaylibInputReader
{
    /// <summary>
    /// Built once for the type and shared by its instances, so the enum walk and name parsing in
    /// BuildKeys are not repeated each frame.
    /// </summary>
    private static readonly (EngineKey engine, KeyboardKey raylib)[] Keys = BuildKeys();

    /// <summary>Every engine key that has a raylib key of the same name (letters, digits, F-keys, ...).</summary>
    private static (EngineKey, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(EngineKey, KeyboardKey)>();
        foreach (var key in Enum.GetValues<EngineKey>())
        {
            if (key == EngineKey.None) continue;
            // The arms cover names that differ between the enums, such as Digit7 and Seven or
            // Keypad4 and Kp4. The rest are looked up by their exact, case-sensitive name, and a
            // name raylib lacks becomes Null.
            var raylib = key switch
            {
                EngineKey.Digit0 => KeyboardKey.Zero, EngineKey.Digit1 => KeyboardKey.One, EngineKey.Digit2 => KeyboardKey.Two,
                EngineKey.Digit3 => KeyboardKey.Three, EngineKey.Digit4 => KeyboardKey.Four, EngineKey.Digit5 => KeyboardKey.Five,
                EngineKey.Digit6 => KeyboardKey.Six, EngineKey.Digit7 => KeyboardKey.Seven, EngineKey.Digit8 => KeyboardKey.Eight,
                EngineKey.Digit9 => KeyboardKey.Nine,
                EngineKey.LeftControl => KeyboardKey.LeftControl, EngineKey.RightControl => KeyboardKey.RightControl,
                EngineKey.Keypad0 => KeyboardKey.Kp0, EngineKey.Keypad1 => KeyboardKey.Kp1, EngineKey.Keypad2 => KeyboardKey.Kp2,
                EngineKey.Keypad3 => KeyboardKey.Kp3, EngineKey.Keypad4 => KeyboardKey.Kp4, EngineKey.Keypad5 => KeyboardKey.Kp5,
                EngineKey.Keypad6 => KeyboardKey.Kp6, EngineKey.Keypad7 => KeyboardKey.Kp7, EngineKey.Keypad8 => KeyboardKey.Kp8,
                EngineKey.Keypad9 => KeyboardKey.Kp9, EngineKey.KeypadEnter => KeyboardKey.KpEnter,
                EngineKey.Delete => KeyboardKey.Delete, EngineKey.Grave => KeyboardKey.Grave,
                _ => Enum.TryParse<KeyboardKey>(key.ToString(), out var same) ? same : KeyboardKey.Null,
            };
            // An engine key without a match is left out silently, and Read then never sets it. A
            // new engine key whose name differs from raylib's needs its own arm above.
            if (raylib != KeyboardKey.Null) list.Add((key, raylib));
        }
        return list.ToArray();
    }

    /// <summary>
    /// Face buttons are paired by position, not by label. Raylib's Trigger1 buttons are the
    /// shoulders; the analog triggers are read as axes in Read.
    /// </summary>
    private static readonly (EngineButton engine, Raylib_cs.GamepadButton raylib)[] Buttons =
    {
        (EngineButton.South, Raylib_cs.GamepadButton.RightFaceDown), (EngineButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (EngineButton.West, Raylib_cs.GamepadButton.RightFaceLeft), (EngineButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (EngineButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1), (EngineButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (EngineButton.Start, Raylib_cs.GamepadButton.MiddleRight), (EngineButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (EngineButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp), (EngineButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (EngineButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (EngineButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (EngineButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb), (EngineButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
    };

    /// <summary>Fills the state for this frame; call after the window has polled its events.</summary>
    public void Read(InputState input)
    {
        input.BeginFrame();
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.SetWindowFocused(Raylib.IsWindowFocused());
        // Passes whether the key is down now, not whether it was just pressed, and sets released
        // keys too.
        foreach (var (engine, raylib) in Keys) input.SetKey(engine, Raylib.IsKeyDown(raylib));
        input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetScroll(Raylib.GetMouseWheelMove());

        const int pad = 0;
        var connected = Raylib.IsGamepadAvailable(pad);
        input.GamepadConnected = connected;
        // GamepadConnected is already false here; the button and axis setters are not called this
        // frame.
        if (!connected) return;
        foreach (var (engine, raylib) in Buttons) input.SetGamepadButton(engine, Raylib.IsGamepadButtonDown(pad, raylib));
        // Stick values go through as raylib gives them, with no dead zone or sign change here.
        input.SetAxis(EngineAxis.LeftX, Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftX));
        input.SetAxis(EngineAxis.LeftY, Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftY));
        input.SetAxis(EngineAxis.RightX, Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightX));
        input.SetAxis(EngineAxis.RightY, Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightY));
        // Triggers rest at -1 and reach +1 pressed; the game wants 0..1.
        input.SetAxis(EngineAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f);
        // A raw 0 gives (0 + 1) * 0.5 = 0.5, so an axis reading 0 counts as half pressed, not
        // released.
        input.SetAxis(EngineAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f);
    }
}
