using Busway.Engine.Input;
using Busway.Vehicle;

namespace Busway.Game.Replay;

/// <summary>Where the bus was at one point of the run: centimetres, and the heading in 1/65536 of a turn.</summary>
public readonly record struct PoseSample(int X, int Y, int Z, ushort Heading)
{
    public const float Centimetre = 0.01f;

    public System.Numerics.Vector3 Position => new(X * Centimetre, Y * Centimetre, Z * Centimetre);

    /// <summary>Heading in radians, 0 along +Z, turning towards +X.</summary>
    public float HeadingRadians => Heading * (MathF.Tau / 65536f);

    public static PoseSample Of(System.Numerics.Vector3 position, float headingRadians)
    {
        var turn = headingRadians / MathF.Tau;
        turn -= MathF.Floor(turn);
        return new PoseSample(Round(position.X), Round(position.Y), Round(position.Z), (ushort)((int)MathF.Round(turn * 65536f) & 0xFFFF));
    }

    private static int Round(float metres) =>
        float.IsFinite(metres) ? (int)Math.Clamp(MathF.Round(metres / Centimetre), -2e9f, 2e9f) : 0;
}

/// <summary>A change of the player's input, taking effect from frame <see cref="Frame"/> on.</summary>
public readonly record struct InputChange(int Frame, InputFrame Input);

/// <summary>One saved setting the run was driven with, as text, with its kind: 'i', 'f' or 's'.</summary>
public readonly record struct RecordedSetting(string Key, char Kind, string Value);

/// <summary>
/// One level run as it was played: what the run started from (level, bus, traffic seed, the
/// settings that shape the input), every frame's length and the player's input as it changed,
/// the drive inputs of a driver in the player's place (the autopilot), the bus's path for the
/// ghost, and how the run ended with the physics' fingerprint at that moment.
/// </summary>
public sealed class RunRecord
{
    /// <summary>The layout of the file; a newer one is refused by an older game. Version 2 added <see cref="Mode"/>; a version 1 record is a racing run.</summary>
    public const int FormatVersion = 2;

    /// <summary>Physics steps between two pose samples (0.1 s).</summary>
    public const int StepsPerPose = 5;

    public string GameVersion { get; init; } = CurrentGameVersion;
    public int Level { get; init; }
    public int Bus { get; init; }
    public int Seed { get; init; } = 1;

    /// <summary>Racing or a bus route: a replay plays the level the same way, and only racing runs are best runs.</summary>
    public RunMode Mode { get; init; }

    /// <summary>The on-screen controls' steering mode during the run.</summary>
    public MobileInputMode InputMode { get; init; }

    public IReadOnlyList<RecordedSetting> Settings { get; init; } = Array.Empty<RecordedSetting>();

    /// <summary>The length of every frame, in order, as the host gave it.</summary>
    public float[] FrameDeltas { get; init; } = Array.Empty<float>();

    /// <summary>The player's input at frame 0 and every change after it, in frame order; a first one at frame -1 is what the devices held just before.</summary>
    public InputChange[] Inputs { get; init; } = Array.Empty<InputChange>();

    /// <summary>The frame from whose start a driver drove the bus in the player's place; -1 when the player drove.</summary>
    public int DriverFrame { get; init; } = -1;

    /// <summary>What that driver asked of the bus at each physics step from then on.</summary>
    public DriveInput[] DriverInputs { get; init; } = Array.Empty<DriveInput>();

    /// <summary>The bus's pose every <see cref="StepsPerPose"/> physics steps from the first.</summary>
    public PoseSample[] Poses { get; init; } = Array.Empty<PoseSample>();

    /// <summary>"cleared", "time-up", "out-of-health", "off-road", or "unfinished".</summary>
    public string Outcome { get; init; } = "unfinished";

    public float TimeLeft { get; init; }
    public float TimeLimit { get; init; }

    /// <summary>The physics' state hash when the run ended.</summary>
    public ulong Hash { get; init; }

    public int FrameCount => FrameDeltas.Length;

    public bool IsCleared => Outcome == "cleared";

    /// <summary>Seconds from the start of the level's clock to the finish: what a best time is.</summary>
    public float Elapsed => TimeLimit - TimeLeft;

    /// <summary>The version of this build of the game (all its parts share one).</summary>
    public static string CurrentGameVersion { get; } = typeof(RunRecord).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>The pose at <paramref name="seconds"/> of physics time since the run's first step, between samples.</summary>
    public (System.Numerics.Vector3 Position, float Heading) PoseAt(float seconds)
    {
        if (Poses.Length == 0) return (default, 0f);
        var at = seconds / (StepsPerPose * Engine.Time.GameClock.FixedDeltaTime);
        if (at <= 0) return (Poses[0].Position, Poses[0].HeadingRadians);
        var i = (int)at;
        if (i >= Poses.Length - 1) return (Poses[^1].Position, Poses[^1].HeadingRadians);
        var t = at - i;
        var a = Poses[i];
        var b = Poses[i + 1];
        var turn = b.HeadingRadians - a.HeadingRadians;
        if (turn > MathF.PI) turn -= MathF.Tau;
        if (turn < -MathF.PI) turn += MathF.Tau;
        return (System.Numerics.Vector3.Lerp(a.Position, b.Position, t), a.HeadingRadians + turn * t);
    }
}
