using System.Globalization;
using Busway.Engine.Core;
using Busway.Engine.Widgets;
using Busway.Game.Level;

namespace Busway.Game.Hud;

/// <summary>
/// The time left beside the time bar ("2:15"), in whole seconds rounded up, so it reads "0:01"
/// until the very end; the text changes only when the second does.
/// </summary>
public sealed class TimeReadout : Behaviour
{
    public Label? timeText;

    private int _shown = -1;

    // Every level's clock fits in ten minutes: those texts are made once, so the clock allocates nothing.
    private static readonly string[] Texts = Enumerable.Range(0, 600).Select(Make).ToArray();

    public static string Format(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return seconds < Texts.Length ? Texts[seconds] : Make(seconds);
    }

    private static string Make(int seconds) =>
        (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);

    protected override void OnLateFrame()
    {
        if (!timeText.IsAlive() || GameplaySystem.Instance is not { } run || !run.IsAlive()) return;
        var seconds = (int)MathF.Ceiling(MathF.Max(0f, run.timeRemaining));
        if (seconds == _shown) return;
        _shown = seconds;
        timeText.Text = Format(seconds);
    }
}
