/*
 * Checks how the level grid turns saved progress into cleared, playable and locked buttons, and
 * which level it marks as picked. OpenGrid seeds the preferences, boots the menu and calls the
 * menu's own handlers to reach the grid, so the tests begin with it open. HighestLevelCleared
 * decides the state of each button, while SelectedLevel holds the pick that opening the grid may
 * move.
 */
using Busway.Engine.Core;
using Busway.Engine.Storage;
using Busway.Engine.Widgets;
using Busway.Game.Menu;
using Busway.Game.State;

namespace Busway.Tests.Game.Menu;

public class LevelGridTests
{
    private static MenuRig OpenGrid(Action<PreferenceStore>? seed = null, bool betaTest = false)
    {
        var rig = new MenuRig(seed);
        // The script must exist before the menu boots, so it is created in the persistent scene
        // between building the rig and Boot.
        if (betaTest) rig.World.Scenes.Persistent.Create("BetaTestScript").AddBehaviour<BetaTestScript>();
        rig.Boot();
        rig.Ui.OnMainMenuPlay();
        rig.Ui.OnCarSelectDone();
        rig.Ui.OnRacingModeSelect();
        // Gives the newly shown grid a frame to update before a test reads it.
        rig.Host.RunFrames(1);
        return rig;
    }

    /// <summary>
    /// The first number is one past the last cleared level: 2 means level 1 is cleared and level 2
    /// is to play. With 19 all 18 are cleared, and 0 as the level to play matches no button. In the
    /// replay row the grid follows the highest value, 9, and not the 5 just played.
    /// </summary>
    [Theory]
    [InlineData("fresh install", null, null, false, 0, 1)]
    [InlineData("after level 1", 2, 1, false, 1, 2)]
    [InlineData("after level 18", 19, 18, false, 18, 0)]
    [InlineData("after a replay of level 5", 9, 5, false, 8, 9)]
    [InlineData("beta test seed", null, null, true, 17, 18)]
    public void TheGridShowsTheSavedProgress(string _, int? highest, int? current, bool betaTest, int cleared, int toPlay)
    {
        using var rig = OpenGrid(p =>
        {
            // A null leaves the key unwritten, which is how a fresh install looks.
            if (highest is { } h) p.SetInt(SavedKeys.HighestLevelCleared, h);
            if (current is { } c) p.SetInt(SavedKeys.CurrentLevelCleared, c);
        }, betaTest);

        for (var level = 1; level <= Levels.Count; level++)
        {
            var button = rig.Find($"Level{level}");
            var selector = button.GetBehaviour<LevelSelector>()!;
            // Cleared is tested first, then the single level to play; what remains is locked. For
            // 8 and 9 that gives levels 1 to 8, level 9, and level 10 onwards.
            var expected = level <= cleared ? LevelState.Cleared : level == toPlay ? LevelState.ToPlay : LevelState.Locked;
            Assert.True(expected == selector.State, $"level {level}: {selector.State}, expected {expected}");
            var picture = expected switch
            {
                LevelState.Cleared => selector.clearedImage,
                LevelState.ToPlay => selector.activeImage,
                _ => selector.lockedImage,
            };
            Assert.Same(picture, button.GetBehaviour<Image>()!.Picture);
            var locked = expected == LevelState.Locked;
            Assert.Equal(!locked, button.GetBehaviour<Button>()!.Interactable);
            // The shine follows the lock like the button does; inactive children are searched too,
            // so a hidden effect is still found.
            Assert.Equal(!locked, button.GetBehaviourInChildren<ShineEffect>(includeInactive: true)!.Enabled);
        }

        // On a fresh install the current level reads 1 once the grid has opened, although nothing
        // was seeded.
        if (highest is null && !betaTest) Assert.Equal(1, rig.Prefs.GetInt(SavedKeys.CurrentLevelCleared));
        if (betaTest) Assert.Equal(18, rig.Prefs.GetInt(SavedKeys.HighestLevelCleared));
    }

    [Fact]
    public void TheGridOpensOnTheLevelToPlayNext_AndOnlyAnOpenLevelCanBePicked()
    {
        // The level played last was 1; the one to play next is 3.
        using var rig = OpenGrid(p =>
        {
            p.SetInt(SavedKeys.HighestLevelCleared, 3);
            p.SetInt(SavedKeys.SelectedLevel, 1);
        });
        rig.Host.RunFrames(1);
        // Opening the grid replaces the saved pick of 1 with the level to play.
        Assert.Equal(3, rig.Prefs.GetInt(SavedKeys.SelectedLevel));
        Assert.True(rig.Find("Level3").FindChild("picked")!.ActiveSelf);
        Assert.False(rig.Find("Level1").FindChild("picked")!.ActiveSelf);
        Assert.True(rig.Host.CanClick("PlayGame"));

        // With 3 as the level to play, 4 is the first locked one.
        Assert.False(rig.Host.CanClick("Level4"));

        // A cleared level may be picked again, and the mark moves with the pick.
        rig.Click("Level2");
        Assert.Equal(2, rig.Prefs.GetInt(SavedKeys.SelectedLevel));
        rig.Host.RunFrames(1);
        Assert.True(rig.Host.CanClick("PlayGame"));
        Assert.True(rig.Find("Level2").FindChild("picked")!.ActiveSelf);
        Assert.False(rig.Find("Level3").FindChild("picked")!.ActiveSelf);
    }

    [Fact]
    public void WithEveryLevelClearedTheGridKeepsTheLastPick()
    {
        using var rig = OpenGrid(p =>
        {
            // 19 leaves no level to play, so nothing replaces the saved pick of 7.
            p.SetInt(SavedKeys.HighestLevelCleared, 19);
            p.SetInt(SavedKeys.SelectedLevel, 7);
        });
        rig.Host.RunFrames(1);
        Assert.Equal(7, rig.Prefs.GetInt(SavedKeys.SelectedLevel));
        Assert.True(rig.Find("Level7").FindChild("picked")!.ActiveSelf);
    }

    [Fact]
    public void EachLevelButtonCarriesTheLevelsName()
    {
        using var rig = OpenGrid(_ => { });
        // The literal pins one name independently of the level files; the loop below compares each
        // button with its file.
        Assert.Equal("First Stop", rig.Find("Level1").FindChild("levelName")!.GetBehaviour<Label>()!.Text);
        foreach (var level in Busway.Content.Levels.LevelFile.All)
            Assert.Equal(level.Name, rig.Find($"Level{level.Number}").FindChild("levelName")!.GetBehaviour<Label>()!.Text);
    }
}
