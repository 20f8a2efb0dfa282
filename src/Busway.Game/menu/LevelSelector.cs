using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Widgets;
using Busway.Game.State;

namespace Busway.Game.Menu;

/// <summary>
/// One button of the level grid. When the menu starts it brings the saved progress up to date
/// and shows its level as locked, the one to play next, or cleared; pressing it picks its level.
/// The states are worked out once, at start: the menu is loaded afresh after every level.
/// </summary>
public sealed class LevelSelector : Behaviour
{
    /// <summary>This button's level, 1 to 18.</summary>
    public int level;

    public int LevelsRightNow = Levels.Count;

    /// <summary>Shown for the level to play next.</summary>
    public TextureData? activeImage;

    public TextureData? clearedImage;
    public TextureData? lockedImage;

    /// <summary>The button of this object, taken at start.</summary>
    public Button? button;

    /// <summary>The image of this object, taken at start: where the state picture goes.</summary>
    public Image? currentImage;

    /// <summary>"CurrentLevelCleared" as this button first read it.</summary>
    public int clearPrefCheck;

    /// <summary>"HighestLevelCleared" after the progress was brought up to date.</summary>
    public int maxProgress;

    /// <summary>What this button shows, once it has started.</summary>
    public LevelState State { get; private set; }

    protected override void OnStart()
    {
        clearPrefCheck = SavedRanges.CurrentLevelCleared(Prefs);
        LevelProgress.SyncForGrid(Prefs);
        button = GameObject.GetBehaviour<Button>();
        currentImage = GameObject.GetBehaviour<Image>();
        maxProgress = LevelProgress.HighestUnlocked(Prefs);

        if (level > maxProgress)
        {
            State = LevelState.Locked;
            SetPicture(lockedImage);
            if (button is not null)
            {
                button.Interactable = false;
                var shine = GameObject.GetBehaviourInChildren<ShineEffect>(includeInactive: true);
                if (shine is not null) shine.Enabled = false;
            }
        }
        else if (level == maxProgress)
        {
            State = LevelState.ToPlay;
            SetPicture(activeImage);
        }
        else
        {
            State = LevelState.Cleared;
            SetPicture(clearedImage);
        }
    }

    /// <summary>The button's press: this level is the one to play.</summary>
    public void SetLevelValue() => Prefs.SetInt(SavedKeys.SelectedLevel, level);

    private void SetPicture(TextureData? picture)
    {
        if (currentImage is not null) currentImage.Picture = picture;
    }
}
