using Busway.Engine.Assets;
using Busway.Game.Audio;
using static Busway.Game.Audio.SoundCues;

namespace Busway.Content.Procedural;

/// <summary>
/// Every sound effect by its cue name, synthesised at 44.1 kHz mono. The names the audio
/// manager's effect list needs are the first group, letter for letter; the rest are the
/// scene's own sounds (the warning beep's source, the horn's held loop, the engine idle).
/// Loops — "LevelClear", "Warning Beep", "Horn Loop", "Engine Loop" — join end to start.
/// </summary>
public static class SoundLibrary
{
    public const string WarningBeep = "Warning Beep";
    public const string HornLoop = "Horn Loop";
    public const string EngineLoop = "Engine Loop";
    public const string Hit = "Hit";
    public const string WinFanfare = "Win Fanfare";
    public const string CountdownBeep = "Countdown Beep";
    public const string CountdownGo = "Countdown Go";

    /// <summary>The cue names the game's code plays, in the audio manager's table order.</summary>
    public static IReadOnlyList<string> GameCues => SoundCues.All;

    /// <summary>The clips meant to be played looping.</summary>
    public static IReadOnlyList<string> Loops { get; } = [LevelClear, WarningBeep, HornLoop, EngineLoop];

    public static AssetCatalogue<AudioClip> Catalogue { get; } = new AssetCatalogue<AudioClip>("sound")
        .Add(ButtonClick, () => InterfaceSounds.ButtonClick(ButtonClick))
        .Add(CarSelect, () => InterfaceSounds.CarSelect(CarSelect))
        .Add(OnPurchaseSuccess, () => InterfaceSounds.PurchaseSuccess(OnPurchaseSuccess))
        .Add(LevelStart, () => RaceSounds.LevelStart(LevelStart))
        .Add(LabelSlide, () => InterfaceSounds.LabelSlide(LabelSlide))
        .Add(CountDown, () => RaceSounds.CountDown(CountDown))
        .Add(EngineStart, () => RaceSounds.EngineStart(EngineStart))
        .Add(CarCrash, () => VehicleSounds.Crash(CarCrash))
        .Add(LevelClear, () => Jingles.LevelClear(LevelClear))
        .Add(LevelFailed, () => Jingles.LevelFailed(LevelFailed))
        .Add(Horn, () => VehicleSounds.Horn(Horn))
        .Add(CoinSfx, () => InterfaceSounds.Coin(CoinSfx))
        .Add(WarningBeep, () => RaceSounds.WarningBeep(WarningBeep))
        .Add(HornLoop, () => VehicleSounds.HornLoop(HornLoop))
        .Add(EngineLoop, () => VehicleSounds.EngineLoop(EngineLoop))
        .Add(Hit, () => VehicleSounds.Hit(Hit))
        .Add(WinFanfare, () => Jingles.WinFanfare(WinFanfare))
        .Add(CountdownBeep, () => RaceSounds.Beep(CountdownBeep, 0.18f, 880f))
        .Add(CountdownGo, () => RaceSounds.Beep(CountdownGo, 0.55f, 1760f));

    public static IReadOnlyList<string> Names => Catalogue.Names;

    public static AudioClip Get(string name) => Catalogue.Get(name);

    /// <summary>A countdown cue for another number of steps than the usual three.</summary>
    public static AudioClip CountDownOf(int steps) => RaceSounds.CountDown($"{CountDown}.{steps}", Math.Max(0, steps));
}
