/*
 * Drives the menu scenes with key presses alone, from the consent splash through the settings to
 * the start of a level. Press is the basic step: FocusWithTab moves the focus to a named control,
 * then Enter activates it, so a control that Tab cannot reach fails the test. AssertFocusStaysIn
 * covers the opposite risk, focus slipping out of an open panel to the controls behind it.
 */
using Busway.Content.Menu;
using Busway.Engine.Input;
using Busway.Engine.Rendering;
using Busway.Engine.Widgets;
using Busway.Game.Menu;
using Busway.Game.Scenes;
using Busway.Game.State;

namespace Busway.Tests.Game.Menu;

/// <summary>The real menu scenes played with keys only: no pointer event is sent in these tests.</summary>
public class KeyboardMenuTests
{
    /// <summary>
    /// Null when nothing has the focus, which FocusWithTab treats as not there yet.
    /// </summary>
    private static string? Focused(MenuRig rig) => rig.World.Widgets.Focused?.GameObject.Name;

    /// <summary>Tabs round the controls focus may reach until the named one has it; fails if it never does.</summary>
    private static void FocusWithTab(MenuRig rig, string name)
    {
        // Presses nothing if the control already has the focus. The limit of 80 ends the search
        // for an unreachable control, and the assert below then reports where the focus stopped.
        for (var i = 0; i < 80 && Focused(rig) != name; i++) rig.Host.PressKey(Key.Tab);
        Assert.Equal(name, Focused(rig));
    }

    private static void Press(MenuRig rig, string name)
    {
        FocusWithTab(rig, name);
        rig.Host.PressKey(Key.Enter);
    }

    /// <summary>Every control focus reaches lies inside the named panel.</summary>
    private static void AssertFocusStaysIn(MenuRig rig, string panel)
    {
        for (var i = 0; i < 12; i++)
        {
            // Steps 0, 3, 6 and 9 use Down and the other eight use Tab, so both ways of moving the
            // focus are tried.
            rig.Host.PressKey(i % 3 == 0 ? Key.Down : Key.Tab);
            var focused = rig.World.Widgets.Focused;
            Assert.NotNull(focused);
            var inside = false;
            // Walks from the focused control up to the root; the panel may be any ancestor, or the
            // control itself.
            for (var t = focused!.Transform; t is not null; t = t.Parent) inside |= t.GameObject.Name == panel;
            Assert.True(inside, $"focus left {panel} for {focused.GameObject.Name}");
        }
    }

    [Fact]
    public void TheConsentSplash_IsAcceptedWithKeysOnly()
    {
        using var rig = new MenuRig().Boot(LaunchScene.Name);
        rig.Host.RunFrames(30);
        Press(rig, "termsButton");
        Press(rig, "policyButton");
        Press(rig, "AcceptButton");
        Assert.Equal(1, rig.Prefs.GetInt(SavedKeys.PolicyAccepted));
        Assert.True(rig.Host.RunUntil(() => rig.Loaded(SceneNames.Tutorial), 5f));
    }

    [Fact]
    public void EverySettingsTab_IsReachedAndChangedWithKeys_AndEscClosesTheSettings()
    {
        using var rig = new MenuRig().Boot();
        Press(rig, nameof(UIManager.OnSettings));
        Assert.True(rig.Shown("settingsPanel"));
        AssertFocusStaysIn(rig, "settingsPanel");

        // Sound: a slider moves with right.
        FocusWithTab(rig, nameof(SliderController.musicSlider));
        // Read before the key press, so the check measures one step of 0.05 whatever the starting
        // volume is.
        var music = rig.Widget<Slider>(nameof(SliderController.musicSlider)).Value;
        rig.Host.PressKey(Key.Right);
        Assert.Equal(music + 0.05f, rig.Widget<Slider>(nameof(SliderController.musicSlider)).Value, 3);

        // Display: the quality steps down with left, the field of view up with right.
        Press(rig, MainMenuScene.DisplayTab);
        FocusWithTab(rig, nameof(DesktopSettingsController.OnQualityNext));
        // The focus is on the row's Next button, yet left steps the value down: the arrows act on
        // the setting, not on the button.
        rig.Host.PressKey(Key.Left);
        Assert.Equal(GraphicsQuality.Medium, rig.World.Graphics.Quality);
        // Two presses lead from the quality row to the field of view, so a row added between them
        // would need another press here.
        rig.Host.PressKey(Key.Down);
        rig.Host.PressKey(Key.Down);
        Assert.Equal(nameof(DesktopSettingsController.OnFieldOfViewNext), Focused(rig));
        rig.Host.PressKey(Key.Right);
        Assert.Equal(65f, rig.World.Graphics.FieldOfView);

        // Controls: a slot waits for a key, Esc cancels it without closing the settings.
        Press(rig, MainMenuScene.ControlsTab);
        Press(rig, MainMenuScene.SlotButtonName(GameAction.Camera, BindingSlot.Key1));
        // While a slot is waiting, Esc belongs to the slot. The Esc at the end of this test, with
        // no slot waiting, closes the panel.
        rig.Host.PressKey(Key.Escape);
        Assert.True(rig.Shown("settingsPanel"));
        // The cancelled slot keeps the key it had.
        Assert.Equal(Key.C, rig.World.Input.Actions[GameAction.Camera, BindingSlot.Key1].Key);

        // Driving and Interface.
        Press(rig, MainMenuScene.DrivingTab);
        Press(rig, nameof(DrivingSettingsController.OnSteeringAssistToggle));
        Assert.Equal(1, rig.Prefs.GetInt(Busway.Vehicle.DriverAids.AssistKey));
        Press(rig, MainMenuScene.InterfaceTab);
        Press(rig, nameof(InterfaceSettingsController.OnUnitsToggle));
        Assert.Equal(SpeedUnit.Mph, InterfacePreferences.Units(rig.Prefs));

        rig.Host.PressKey(Key.Escape);
        Assert.False(rig.Shown("settingsPanel"));
    }

    [Fact]
    public void FromTheMainMenuToALevelStart_WithKeysOnly()
    {
        using var rig = new MenuRig().Boot();
        Press(rig, nameof(UIManager.OnMainMenuPlay));
        // Pressing Play does not promise the panel in the same frame, so the test waits before it
        // starts tabbing.
        Assert.True(rig.Host.RunUntil(() => rig.Host.IsShown("busSelectPanel"), 5f));
        // PlayGameButton leaves the bus selection; the PlayGame control pressed last starts the
        // level.
        Press(rig, "PlayGameButton");
        Press(rig, nameof(UIManager.OnRacingModeSelect));
        Press(rig, "Level1");
        Press(rig, nameof(UIManager.PlayGame));
        Assert.True(rig.Host.RunUntil(() => rig.Loaded(SceneNames.StageSetter), 10f), "the level did not start");
    }
}
