namespace Busway.Game.Audio;

/// <summary>
/// Every effect cue the game plays through <see cref="AudioManager"/>. The audio manager's effect
/// list must hold each of these names for its sound to be heard.
/// </summary>
public static class SoundCues
{
    public const string ButtonClick = "Button Click";
    public const string CarSelect = "CarSelect";
    public const string OnPurchaseSuccess = "OnPurchaseSuccess";
    public const string LevelStart = "LevelStart";
    public const string LabelSlide = "Label Slide";
    public const string CountDown = "CountDown";
    public const string EngineStart = "EngineStart";
    public const string CarCrash = "CarCrash";

    /// <summary>Played looping, with <see cref="AudioManager.PlaySfxLoop"/>.</summary>
    public const string LevelClear = "LevelClear";

    public const string LevelFailed = "LevelFailed";
    public const string Horn = "Horn";
    public const string CoinSfx = "CoinSfx";

    public static IReadOnlyList<string> All { get; } = new[]
    {
        ButtonClick, CarSelect, OnPurchaseSuccess, LevelStart, LabelSlide, CountDown,
        EngineStart, CarCrash, LevelClear, LevelFailed, Horn, CoinSfx,
    };
}
