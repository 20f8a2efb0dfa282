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
    private static readonly (EngineKey engine, KeyboardKey raylib)[] Keys =
    {
        (EngineKey.W, KeyboardKey.W), (EngineKey.A, KeyboardKey.A), (EngineKey.S, KeyboardKey.S), (EngineKey.D, KeyboardKey.D),
        (EngineKey.Q, KeyboardKey.Q), (EngineKey.E, KeyboardKey.E), (EngineKey.R, KeyboardKey.R), (EngineKey.C, KeyboardKey.C),
        (EngineKey.H, KeyboardKey.H), (EngineKey.M, KeyboardKey.M), (EngineKey.N, KeyboardKey.N), (EngineKey.P, KeyboardKey.P),
        (EngineKey.F, KeyboardKey.F),
        (EngineKey.Up, KeyboardKey.Up), (EngineKey.Down, KeyboardKey.Down), (EngineKey.Left, KeyboardKey.Left), (EngineKey.Right, KeyboardKey.Right),
        (EngineKey.Space, KeyboardKey.Space), (EngineKey.Enter, KeyboardKey.Enter), (EngineKey.Escape, KeyboardKey.Escape),
        (EngineKey.Tab, KeyboardKey.Tab), (EngineKey.Backspace, KeyboardKey.Backspace), (EngineKey.LeftShift, KeyboardKey.LeftShift),
        (EngineKey.F11, KeyboardKey.F11), (EngineKey.F12, KeyboardKey.F12),
    };

    private static readonly (EngineButton engine, Raylib_cs.GamepadButton raylib)[] Buttons =
    {
        (EngineButton.South, Raylib_cs.GamepadButton.RightFaceDown), (EngineButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (EngineButton.West, Raylib_cs.GamepadButton.RightFaceLeft), (EngineButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (EngineButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1), (EngineButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (EngineButton.Start, Raylib_cs.GamepadButton.MiddleRight), (EngineButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (EngineButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp), (EngineButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (EngineButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (EngineButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    };

    /// <summary>Fills the state for this frame; call after the window has polled its events.</summary>
    public void Read(InputState input)
    {
        input.BeginFrame();
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        foreach (var (engine, raylib) in Keys) input.SetKey(engine, Raylib.IsKeyDown(raylib));
        input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetScroll(Raylib.GetMouseWheelMove());

        const int pad = 0;
        var connected = Raylib.IsGamepadAvailable(pad);
        input.GamepadConnected = connected;
        if (!connected) return;
        foreach (var (engine, raylib) in Buttons) input.SetGamepadButton(engine, Raylib.IsGamepadButtonDown(pad, raylib));
        input.SetAxis(EngineAxis.LeftX, Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftX));
        input.SetAxis(EngineAxis.LeftY, Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftY));
        input.SetAxis(EngineAxis.RightX, Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightX));
        input.SetAxis(EngineAxis.RightY, Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightY));
        // Triggers rest at -1 and reach +1 pressed; the game wants 0..1.
        input.SetAxis(EngineAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f);
        input.SetAxis(EngineAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f);
    }
}
