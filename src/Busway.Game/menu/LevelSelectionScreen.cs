using Busway.Engine.Core;
using Busway.Engine.Widgets;
using Busway.Game.State;

namespace Busway.Game.Menu;

/// <summary>
/// The level screen around the grid: marks the level picked last and lets the play control
/// start only an open level (one at or below the highest unlocked).
/// </summary>
public sealed class LevelSelectionScreen : Behaviour
{
    /// <summary>The control that starts the picked level (it calls <see cref="UIManager.PlayGame"/>).</summary>
    public Button? playButton;

    /// <summary>Each level button's "picked" marker, by level (index 0 is level 1).</summary>
    public List<GameObject> pickedMarkers = new();

    private int _shownPick = int.MinValue;

    /// <summary>The saved pick when it names an open level; otherwise 0.</summary>
    public int OpenPick
    {
        get
        {
            var pick = Prefs.GetInt(SavedKeys.SelectedLevel);
            return Levels.IsLevel(pick) && pick <= LevelProgress.HighestUnlocked(Prefs) ? pick : 0;
        }
    }

    protected override void OnActivate()
    {
        _shownPick = int.MinValue;
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    public void Refresh()
    {
        var pick = OpenPick;
        if (pick == _shownPick) return;
        _shownPick = pick;
        if (playButton is not null) playButton.Interactable = pick != 0;
        for (var i = 0; i < pickedMarkers.Count; i++) pickedMarkers[i].Show(i + 1 == pick);
    }
}
