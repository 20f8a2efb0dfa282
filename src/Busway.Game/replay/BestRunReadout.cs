using Busway.Engine.Core;
using Busway.Engine.Widgets;

namespace Busway.Game.Replay;

/// <summary>
/// The cleared panel's word on the level's best: "Best 01:23", and "New best!" when this run set
/// it. The run's record is weighed a frame after the finish, so the labels follow once it is.
/// </summary>
public sealed class BestRunReadout : Behaviour
{
    public const string NewBestText = "New best!";
    public const string BestPrefix = "Best ";

    public Label? bestText;
    public Label? newBestText;

    private BestRunResult? _shown;
    private bool _shownOnce;

    protected override void OnActivate() => Show();

    protected override void OnFrame() => Show();

    private void Show()
    {
        var result = BestRuns.LastResult;
        if (_shownOnce && result == _shown) return;
        _shown = result;
        _shownOnce = true;
        var best = result is { BestSeconds: > 0f } r ? BestPrefix + BestRuns.Clock(r.BestSeconds) : "";
        if (bestText.IsAlive()) bestText.Text = best;
        if (newBestText.IsAlive()) newBestText.Text = result is { NewBest: true } ? NewBestText : "";
    }
}
