using Busway.Engine.Core;
using Busway.Engine.Widgets;

namespace Busway.Content.Tutorial;

/// <summary>
/// On the desktop, the keys beside a hint that names an on-screen control: a hint to press the
/// accelerator or the brake shows which keys do the same. The hint's own text is left as it is.
/// </summary>
public sealed class HintKeys : Behaviour
{
    public const string AcceleratorKeys = "Keyboard: W or Up arrow";
    public const string BrakeKeys = "Keyboard: S or Down arrow";

    /// <summary>The hint text the guide writes.</summary>
    public Label? Hint { get; set; }

    /// <summary>The card beside the hint, and its text.</summary>
    public GameObject? Card { get; set; }

    public Label? Keys { get; set; }

    private string? _seen;

    /// <summary>The keys for a hint's text, or nothing when it names no driving control.</summary>
    public static string? For(string hint)
    {
        if (hint.Contains("ACCELERATOR", StringComparison.OrdinalIgnoreCase)) return AcceleratorKeys;
        if (hint.Contains("BRAKE", StringComparison.OrdinalIgnoreCase)) return BrakeKeys;
        return null;
    }

    protected override void OnLateFrame()
    {
        if (!Hint.IsAlive() || ReferenceEquals(Hint.Text, _seen)) return;
        _seen = Hint.Text;
        var keys = For(_seen);
        if (keys is not null && Keys is not null) Keys.Text = keys;
        if (Card.IsAlive()) Card.SetActive(keys is not null);
    }
}
