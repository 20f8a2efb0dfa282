using Busway.Engine.Input;

namespace Busway.Vehicle;

/// <summary>How the on-screen controls steer: arrow buttons or a wheel to drag. One setting for the whole game.</summary>
public enum MobileInputMode
{
    TouchButtons,
    SteeringWheel,
}

/// <summary>What a driver asks of the bus this step: pedals 0..1, steering -1 (left) .. 1 (right).</summary>
public record struct DriveInput(float Throttle, float Brake, float Steer, bool Handbrake)
{
    public static DriveInput Idle => default;

    /// <summary>The strongest of two inputs on each control (keyboard and screen together).</summary>
    public static DriveInput Merge(DriveInput a, DriveInput b) => new(
        MathF.Max(a.Throttle, b.Throttle),
        MathF.Max(a.Brake, b.Brake),
        MathF.Abs(a.Steer) >= MathF.Abs(b.Steer) ? a.Steer : b.Steer,
        a.Handbrake || b.Handbrake);

    public DriveInput Clamped() => new(
        Finite01(Throttle), Finite01(Brake), float.IsFinite(Steer) ? Math.Clamp(Steer, -1f, 1f) : 0f, Handbrake);

    private static float Finite01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}

/// <summary>Keyboard and gamepad: W/S or the arrows for the pedals, A/D or the arrows to steer, space for the handbrake.</summary>
public static class DeviceInput
{
    private const float StickDeadZone = 0.12f;

    /// <summary>
    /// Pedals, handbrake and the gamepad's stick. The steering keys are left out of
    /// <see cref="DriveInput.Steer"/>: they are on/off and steer through <see cref="KeySteering"/>
    /// (see <see cref="SteerKeys"/>).
    /// </summary>
    public static DriveInput Read(InputState input)
    {
        var throttle = input.IsHeld(Key.W) || input.IsHeld(Key.Up) ? 1f : 0f;
        var brake = input.IsHeld(Key.S) || input.IsHeld(Key.Down) ? 1f : 0f;
        var steer = 0f;
        var handbrake = input.IsHeld(Key.Space);

        if (input.GamepadConnected)
        {
            // Triggers rest at 0 or -1 depending on the pad; only the pressed half counts.
            throttle = MathF.Max(throttle, MathF.Max(0f, input.Axis(GamepadAxis.RightTrigger)));
            brake = MathF.Max(brake, MathF.Max(0f, input.Axis(GamepadAxis.LeftTrigger)));
            var x = input.Axis(GamepadAxis.LeftX);
            if (MathF.Abs(x) > StickDeadZone)
                steer = MathF.Sign(x) * (MathF.Abs(x) - StickDeadZone) / (1f - StickDeadZone);
            handbrake |= input.IsHeld(GamepadButton.West) || input.IsHeld(GamepadButton.RightShoulder);
        }
        return new DriveInput(throttle, brake, steer, handbrake);
    }

    /// <summary>The steering keys: -1 with A or Left held, 1 with D or Right, 0 with neither or both.</summary>
    public static int SteerKeys(InputState input)
    {
        var steer = 0;
        if (input.IsHeld(Key.A) || input.IsHeld(Key.Left)) steer -= 1;
        if (input.IsHeld(Key.D) || input.IsHeld(Key.Right)) steer += 1;
        return steer;
    }

    /// <summary>C on the keyboard or the pad's top button: the next camera.</summary>
    public static bool CameraPressed(InputState input) =>
        input.WasPressed(Key.C) || (input.GamepadConnected && input.WasPressed(GamepadButton.North));
}
