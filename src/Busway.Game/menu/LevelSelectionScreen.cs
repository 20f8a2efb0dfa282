using Busway.Engine.Core;
using Busway.Engine.Widgets;
using Busway.Game.State;

namespace Busway.Game.Menu;

/// <summary>
/// The level screen around the grid: opens with the level to play next picked (saved as the
/// selected level, so the play control starts it), marks the pick and lets the play control
/// start only an open level (one at or below the highest unlocked). With every level cleared it
/// keeps the player's last pick.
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

    /// <summary>The highest open level when there is one left to clear; otherwise 0.</summary>
    public int NextToPlay
    {
        get
        {
            var next = LevelProgress.HighestUnlocked(Prefs);
            return Levels.IsLevel(next) ? next : 0;
        }
    }

    protected override void OnActivate()
    {
        if (NextToPlay is var next and > 0) Prefs.SetInt(SavedKeys.SelectedLevel, next);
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
