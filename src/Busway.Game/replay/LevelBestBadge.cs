using Busway.Engine.Core;
using Busway.Engine.Widgets;

namespace Busway.Game.Replay;

/// <summary>A level button's "Best 01:23": the level's best time with any bus, or nothing before the first clear.</summary>
public sealed class LevelBestBadge : Behaviour
{
    public int level;
    public Label? text;

    /// <summary>What carries the text; hidden while the level has no best.</summary>
    public GameObject? badge;

    protected override void OnActivate()
    {
        var best = new BestRuns(Prefs, Log).BestOf(level);
        if (text.IsAlive()) text.Text = best is { } t ? BestRunReadout.BestPrefix + BestRuns.Clock(t) : "";
        if (badge.IsAlive()) badge.SetActive(best is not null);
    }
}
