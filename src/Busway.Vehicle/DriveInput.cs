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

/// <summary>
/// Keyboard and gamepad through the player's action map: by default W/S or the arrows for the
/// pedals, A/D or the arrows to steer, space for the handbrake; the pad's triggers, left stick
/// and west button.
/// </summary>
public static class DeviceInput
{
    /// <summary>
    /// Pedals, handbrake and the pad's steering, through the action map. The steering keys are
    /// left out of <see cref="DriveInput.Steer"/>: they are on/off and steer through
    /// <see cref="KeySteering"/> (see <see cref="SteerKeys"/>); a pad control bound to steering
    /// (the left stick by default) steers as far as it is pushed.
    /// </summary>
    public static DriveInput Read(InputState input)
    {
        var throttle = input.Value(GameAction.Accelerate);
        var brake = input.Value(GameAction.BrakeReverse);
        var actions = input.Actions;
        var steer = input.Value(actions[GameAction.SteerRight, BindingSlot.Pad]) - input.Value(actions[GameAction.SteerLeft, BindingSlot.Pad]);
        var handbrake = input.IsHeld(GameAction.Handbrake);
        return new DriveInput(throttle, brake, steer, handbrake);
    }

    /// <summary>The steering keys: -1 with a steer-left key held (A or Left by default), 1 with a steer-right one, 0 with neither or both.</summary>
    public static int SteerKeys(InputState input)
    {
        var actions = input.Actions;
        var steer = 0;
        if (KeyHeld(input, actions, GameAction.SteerLeft)) steer -= 1;
        if (KeyHeld(input, actions, GameAction.SteerRight)) steer += 1;
        return steer;
    }

    private static bool KeyHeld(InputState input, ActionMap actions, GameAction action) =>
        input.Value(actions[action, BindingSlot.Key1]) >= 0.5f || input.Value(actions[action, BindingSlot.Key2]) >= 0.5f;

    /// <summary>The camera action (C on the keyboard or the pad's top button by default): the next camera.</summary>
    public static bool CameraPressed(InputState input) => input.WasPressed(GameAction.Camera);
}
