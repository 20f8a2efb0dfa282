namespace Busway.AdNetwork;

/// <summary>Where a banner view sits, numbered as the network numbers its positions.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}

/// <summary>A banner size in density-independent units; the view reports and draws it in screen pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner.</summary>
    public static AdSize Banner => new(320, 50);

    /// <summary>The medium rectangle.</summary>
    public static AdSize MediumRectangle => new(300, 250);
}

/// <summary>What a load asks for. The game sends the plain default request: no keywords, targeting or extras.</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; } = Array.Empty<string>();
}

/// <summary>Why a load or a show failed; its text form is what the game logs.</summary>
public sealed class AdError
{
    public AdError(int code, string message)
    {
        Code = code;
        Message = message;
    }

    public int Code { get; }
    public string Message { get; }

    public override string ToString() => Message;
}

/// <summary>What an impression earned: a currency code and an amount in millionths of it.</summary>
public readonly record struct AdValue(string CurrencyCode, long Value);

/// <summary>The reward a rewarded ad grants once watched to the end.</summary>
public readonly record struct Reward(string Type, double Amount);

/// <summary>Handed to the initialisation callback; the game does not read it.</summary>
public sealed class InitializationStatus
{
    public InitializationStatus(IReadOnlyList<string> adapters) => Adapters = adapters;

    public IReadOnlyList<string> Adapters { get; }
}
