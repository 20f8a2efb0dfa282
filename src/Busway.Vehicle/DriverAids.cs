using Busway.Engine.Core;

namespace Busway.Vehicle;

/// <summary>
/// The player's steering preferences for keys and pads: how strongly the wheel answers, and an
/// assist that softens the steering as the speed rises so a full key press at speed does not
/// throw a heavy bus across the road. One setting for the whole game; it shapes the keys (and the
/// on-screen arrows, which steer like them) and the pad, while the dragged wheel and the
/// autopilot are left as they are.
/// </summary>
public static class DriverAids
{
    public const string SensitivityKey = "Controls.SteeringSensitivity";
    public const string AssistKey = "Controls.SteeringAssist";

    public const float MinSensitivity = 0.5f;
    public const float MaxSensitivity = 1.5f;

    // The choices belong to the program run, so worlds playing side by side keep their own.
    private static readonly RunLocal<float> RunSensitivity = new(static () => 1f);
    private static readonly RunLocal<bool> RunAssist = new();

    public static float SteeringSensitivity
    {
        get => RunSensitivity.Value;
        set => RunSensitivity.Value = float.IsFinite(value) ? Math.Clamp(value, MinSensitivity, MaxSensitivity) : 1f;
    }

    public static bool SteeringAssist
    {
        get => RunAssist.Value;
        set => RunAssist.Value = value;
    }

    /// <summary>The steering share the assist leaves at <paramref name="speedKmh"/>: all of it up to 30 km/h, 55% from 90.</summary>
    public static float AssistFactor(float speedKmh) => 1f - 0.45f * Math.Clamp((speedKmh - 30f) / 60f, 0f, 1f);

    /// <summary>Takes the saved choices (each player bus does, as it comes to life).</summary>
    public static void Load(Busway.Engine.Storage.PreferenceStore prefs)
    {
        SteeringSensitivity = prefs.GetFloat(SensitivityKey, 1f);
        SteeringAssist = prefs.GetInt(AssistKey) != 0;
    }

    public static void Save(Busway.Engine.Storage.PreferenceStore prefs)
    {
        prefs.SetFloat(SensitivityKey, SteeringSensitivity);
        prefs.SetInt(AssistKey, SteeringAssist ? 1 : 0);
    }

    public static DriveInput Apply(DriveInput device, float speedKmh) => Apply(device, speedKmh, SteeringSensitivity, SteeringAssist);

    /// <summary>The device's steering shaped by a sensitivity (held to its range) and the assist.</summary>
    public static DriveInput Apply(DriveInput device, float speedKmh, float sensitivity, bool assist)
    {
        var k = float.IsFinite(sensitivity) ? Math.Clamp(sensitivity, MinSensitivity, MaxSensitivity) : 1f;
        var steer = device.Steer * k;
        if (assist) steer *= AssistFactor(speedKmh);
        return device with { Steer = Math.Clamp(steer, -1f, 1f) };
    }
}
