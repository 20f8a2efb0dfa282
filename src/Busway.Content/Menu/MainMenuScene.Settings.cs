/*
 * Builds the settings overlay and connects its widgets to the controllers that carry out the
 * changes. SettingsPanel makes the modal, a row of tab buttons and one page per tab, then hands
 * the pages to ShopMenuUI for switching and to TabStrip for colouring the chosen tab. Tab names,
 * buttons and pages are matched by position alone, so their order must agree. Page, VolumeSlider,
 * Toggle and ControlsTable make the contents, and each controller is given the labels or sliders
 * it works with. No setting is loaded or saved here.
 */
using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Input;
using Busway.Engine.Widgets;
using Busway.Game.Menu;
using Busway.Game.Scenes;
using Busway.Vehicle;

namespace Busway.Content.Menu;

public static partial class MainMenuScene
{
    /// <summary>
    /// The tab constants name the button objects, not their captions, so changing a caption leaves
    /// them alone while changing a constant breaks a lookup by name.
    /// </summary>
    public const string SoundTab = "SoundTab";
    public const string DisplayTab = "DisplayTab";
    public const string ControlsTab = "ControlsTab";

    /// <summary>
    /// The settings overlay: tabs for sound (the two volumes and their save), display and
    /// graphics, the driving controls and their keys, driving aids, and the interface.
    /// </summary>
    private static GameObject SettingsPanel(GameObject canvas, UIManager ui, GameObject bgm)
    {
        var panel = MenuKit.Modal(canvas, nameof(UIManager.settingsPanel), 1500, 960, out var card);
        // The controllers for sound, display and tabs sit on the panel itself, while those for one
        // page only, such as DrivingSettingsController, sit on that page.
        var sound = panel.AddBehaviour(new SliderController { BGM = bgm });
        var desktop = panel.AddBehaviour<DesktopSettingsController>();
        var tabs = panel.AddBehaviour<ShopMenuUI>();

        MenuKit.Text(card, "title", "Settings", RectLayout.At(MenuKit.Top, new Vector2(0, 24), new Vector2(800, 90), MenuKit.Top), 64f, bold: true);
        // The position in this list is the index a tab button passes to OnButtonClick, so it must
        // match the order of tabs.panels below: Controls is entry 2 and has to open panels[2], the
        // controls page.
        var tabNames = new[] { (SoundTab, "Sound"), (DisplayTab, "Display"), (ControlsTab, "Controls"), (DrivingTab, "Driving"), (InterfaceTab, "Interface") };
        var tabButtons = new Button[tabNames.Length];
        for (var i = 0; i < tabNames.Length; i++)
        {
            // A for loop has one variable for all its rounds. Without this copy each click handler
            // would see i after the loop, 5, and no tab would open its own page.
            var index = i;
            // Subtracting 2 centres five tabs: their middles fall at -540, -270, 0, 270 and 540,
            // with 20 units between buttons 250 wide. Adding a tab means changing the 2 and
            // checking the width.
            tabButtons[i] = MenuKit.Button(card, tabNames[i].Item1, tabNames[i].Item2,
                RectLayout.At(MenuKit.Top, new Vector2((i - 2) * 270, 130), new Vector2(250, 76), MenuKit.Top), () => tabs.OnButtonClick(index), InterfaceColours.Quiet, 36f);
        }

        // Exactly one page starts active, the one of the first tab; the others are created hidden.
        var soundPage = Page(card, "soundSettings", active: true);
        MenuKit.Text(soundPage, "musicText", "Music", RectLayout.At(Vector2.Zero, new Vector2(160, 40), new Vector2(300, 60), Vector2.Zero), 44f, align: TextAlign.Left);
        sound.musicSlider = VolumeSlider(soundPage, nameof(SliderController.musicSlider), 50);
        // MusicVolume takes no argument and the listener drops the new value, so the slider is
        // stored on the controller before a change can call it. The effects slider follows the
        // same order.
        sound.musicSlider.AddListener(_ => sound.MusicVolume());
        MenuKit.Text(soundPage, "sfxText", "Effects", RectLayout.At(Vector2.Zero, new Vector2(160, 170), new Vector2(300, 60), Vector2.Zero), 44f, align: TextAlign.Left);
        sound.sfxSlider = VolumeSlider(soundPage, nameof(SliderController.sfxSlider), 180);
        sound.sfxSlider.AddListener(_ => sound.SfxVolume());
        MenuKit.Button(soundPage, nameof(SliderController.OnSoundSaveButton), "Save", RectLayout.At(MenuKit.Bottom, Vector2.Zero, new Vector2(300, 96), MenuKit.Bottom),
            sound.OnSoundSaveButton, InterfaceColours.Go);

        var displayPage = Page(card, "displaySettings", active: false);
        // A setting with two values flips whichever way it is stepped, so the direction is
        // ignored. Rows are 90 high and 105 apart, which leaves a gap of 15.
        desktop.fullScreenText = Toggle(displayPage, nameof(DesktopSettingsController.OnFullScreenToggle), 0, desktop.OnFullScreenToggle, _ => desktop.OnFullScreenToggle());
        // No step is given, so Toggle's fallback applies: right moves to the next window size and
        // left does nothing.
        desktop.windowSizeText = Toggle(displayPage, nameof(DesktopSettingsController.OnWindowSizeNext), 105, desktop.OnWindowSizeNext);
        desktop.vsyncText = Toggle(displayPage, nameof(DesktopSettingsController.OnVSyncToggle), 210, desktop.OnVSyncToggle, _ => desktop.OnVSyncToggle());
        // With more than two values the direction matters, so the step method receives it instead
        // of the click handler being reused.
        desktop.qualityText = Toggle(displayPage, nameof(DesktopSettingsController.OnQualityNext), 315, desktop.OnQualityNext, desktop.StepQuality);
        desktop.frameRateCapText = Toggle(displayPage, nameof(DesktopSettingsController.OnFrameRateCapNext), 420, desktop.OnFrameRateCapNext, desktop.StepFrameRateCap);
        desktop.fieldOfViewText = Toggle(displayPage, nameof(DesktopSettingsController.OnFieldOfViewNext), 525, desktop.OnFieldOfViewNext, desktop.StepFieldOfView);

        var controlsPage = Page(card, "controlSettings", active: false);
        ControlsTable(controlsPage);

        var drivingPage = Page(card, "drivingSettings", active: false);
        var driving = drivingPage.AddBehaviour<DrivingSettingsController>();
        driving.touchControlsText = Toggle(drivingPage, nameof(DrivingSettingsController.OnTouchControlsNext), 0, driving.OnTouchControlsNext, driving.StepTouchControls);
        // This row is shown among the driving aids, but its label and clicks belong to the desktop
        // controller, not to the driving one.
        desktop.steeringText = Toggle(drivingPage, nameof(DesktopSettingsController.OnSteeringModeToggle), 105, desktop.OnSteeringModeToggle, _ => desktop.OnSteeringModeToggle());
        driving.assistText = Toggle(drivingPage, nameof(DrivingSettingsController.OnSteeringAssistToggle), 210, driving.OnSteeringAssistToggle, _ => driving.OnSteeringAssistToggle());
        driving.sensitivityText = MenuKit.Text(drivingPage, "sensitivityText", "", RectLayout.At(MenuKit.Top, new Vector2(0, 330), new Vector2(900, 60), MenuKit.Top), 40f);
        var sensitivity = drivingPage.AddChild("sensitivitySlider").AddBehaviour(new Slider
        {
            MinValue = DriverAids.MinSensitivity, MaxValue = DriverAids.MaxSensitivity, FillColor = InterfaceColours.Accent,
        });
        sensitivity.Layout = RectLayout.At(MenuKit.Top, new Vector2(0, 410), new Vector2(700, 44), MenuKit.Top);
        // The starting value is set after the range and before the listener is added, and without
        // notice, so building the panel doesn't count as the player changing the sensitivity.
        sensitivity.SetValueWithoutNotify(1f);
        var ghost = drivingPage.AddBehaviour<Replays.GhostSetting>();
        ghost.text = Toggle(drivingPage, Replays.GhostSetting.ButtonName, 490, ghost.Toggle, _ => ghost.Toggle());
        sensitivity.AddListener(_ => driving.OnSensitivityChanged());
        driving.sensitivitySlider = sensitivity;

        var interfacePage = Page(card, "interfaceSettings", active: false);
        var look = interfacePage.AddBehaviour<InterfaceSettingsController>();
        look.unitsText = Toggle(interfacePage, nameof(InterfaceSettingsController.OnUnitsToggle), 0, look.OnUnitsToggle, _ => look.OnUnitsToggle());
        look.textScaleText = Toggle(interfacePage, nameof(InterfaceSettingsController.OnTextScaleNext), 105, look.OnTextScaleNext, look.StepTextScale);
        look.colourSafeText = Toggle(interfacePage, nameof(InterfaceSettingsController.OnColourSafeToggle), 210, look.OnColourSafeToggle, _ => look.OnColourSafeToggle());

        // Same order as tabNames. This must be set before the loop below, which reads a page for
        // each tab button and would fail on a shorter list.
        tabs.panels = [soundPage, displayPage, controlsPage, drivingPage, interfacePage];
        var strip = panel.AddBehaviour(new TabStrip { chosen = InterfaceColours.Accent, other = InterfaceColours.Quiet });
        for (var i = 0; i < tabButtons.Length; i++) strip.tabs.Add((tabButtons[i], tabs.panels[i]));
        MenuKit.Button(card, nameof(UIManager.OnSettingsBack), "Close", RectLayout.At(new Vector2(1f, 0f), new Vector2(-30, 30), new Vector2(200, 80), new Vector2(1f, 0f)),
            ui.OnSettingsBack, InterfaceColours.Quiet, 38f);
        return panel;
    }

    public const string DrivingTab = "DrivingTab";
    public const string InterfaceTab = "InterfaceTab";

    /// <summary>The name of the button of one action's slot on the Controls tab ("Bind.Horn.Key1").</summary>
    public static string SlotButtonName(GameAction action, BindingSlot slot) => $"Bind.{action}.{slot}";

    /// <summary>One row per action: its name, two keys and a pad control; the message line and "reset to defaults" under them.</summary>
    private static void ControlsTable(GameObject page)
    {
        var controls = page.AddBehaviour<ControlsSettingsController>();
        const float rowHeight = 46f;
        // Leaves room for the headings, which are 40 high at the top of the page. Row i starts at
        // 44 + 46 × i, so row 3 starts at 182.
        const float top = 44f;
        // These are column middles and must equal the x values in slots below, or the headings
        // drift off their columns.
        var headings = new[] { ("Key", 560f), ("Other key", 860f), ("Pad", 1170f) };
        // Spaces are taken out of the object's name only: "Other key" is shown as written but
        // named "headingOtherkey".
        foreach (var (text, x) in headings)
            MenuKit.Text(page, "heading" + text.Replace(" ", "", StringComparison.Ordinal), text, RectLayout.At(Vector2.Zero, new Vector2(x, 0), new Vector2(280, 40), new Vector2(0.5f, 0f)), 30f, bold: true, color: InterfaceColours.TextSoft);
        // The table has a row for each action in the map, so a new action appears by itself.
        // Nothing here scrolls or shrinks the rows, so a longer list also needs a check that it
        // still fits above the reset button.
        var actions = ActionMap.Actions;
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            var y = top + i * rowHeight;
            MenuKit.Text(page, "action" + action, ActionMap.ActionName(action), RectLayout.At(Vector2.Zero, new Vector2(110, y), new Vector2(300, rowHeight - 6), Vector2.Zero), 30f, align: TextAlign.Left);
            // Each slot has its middle and width: the keys span 420 to 700 and 720 to 1000, the
            // pad 1010 to 1330. Action names run from 110 to 410, clear of the first column.
            var slots = new[] { (BindingSlot.Key1, 560f, 280f), (BindingSlot.Key2, 860f, 280f), (BindingSlot.Pad, 1170f, 320f) };
            foreach (var (slot, x, width) in slots)
            {
                var s = slot;
                var button = MenuKit.Button(page, SlotButtonName(action, slot), "", RectLayout.At(Vector2.Zero, new Vector2(x, y), new Vector2(width, rowHeight - 6), new Vector2(0.5f, 0f)),
                    () => controls.OnSlot(action, s), InterfaceColours.Quiet);
                button.CornerRadius = 10f;
                // The caption starts empty and is filed under its action and slot, which is how
                // the controller can reach the text of a single binding.
                controls.slotTexts[(action, slot)] = MenuKit.Text(button.GameObject, "caption", "", RectLayout.Fill, 28f, bold: true);
            }
        }
        // Placed from the number of rows, so it moves down as actions are added: ten actions would
        // put it at 44 + 460 + 4 = 508.
        controls.messageText = MenuKit.Text(page, "controlsMessage", "", RectLayout.At(Vector2.Zero, new Vector2(110, top + actions.Count * rowHeight + 4), new Vector2(1220, 44), Vector2.Zero), 30f, align: TextAlign.Left, color: InterfaceColours.Accent);
        MenuKit.Button(page, nameof(ControlsSettingsController.OnResetControls), "Reset to defaults",
            RectLayout.At(new Vector2(1f, 1f), Vector2.Zero, new Vector2(340, 70), new Vector2(1f, 1f)), controls.OnResetControls, InterfaceColours.Danger, 32f);
        MenuKit.Text(page, "fixedKeys", "Esc always pauses and goes back.", RectLayout.At(new Vector2(0f, 1f), new Vector2(20, -14), new Vector2(800, 44), new Vector2(0f, 1f)), 28f, align: TextAlign.Left, color: InterfaceColours.TextSoft);
    }

    private static GameObject Page(GameObject card, string name, bool active)
    {
        var page = card.AddChild(name, active);
        // The panel is fully see-through and lets the pointer past; it only gives the page its
        // area. The 250 inset keeps the page below the tab row, which ends at 130 + 76 = 206.
        page.AddBehaviour(new Panel { Color = new(0, 0, 0, 0), BlocksPointer = false, Layout = RectLayout.Stretch(Vector2.Zero, Vector2.One, 40, 250, 40, 40) });
        return page;
    }

    private static Slider VolumeSlider(GameObject page, string name, float y)
    {
        var slider = page.AddChild(name).AddBehaviour(new Slider { FillColor = InterfaceColours.Accent });
        // Callers pass a y ten below their caption's: at 50 the slider spans 50 to 94, close to
        // the middle of a caption spanning 40 to 100.
        slider.Layout = RectLayout.At(Vector2.Zero, new Vector2(440, y), new Vector2(620, 44), Vector2.Zero);
        return slider;
    }

    /// <summary>A wide control whose caption shows the setting's current value.</summary>
    /// <remarks>Left and right on the keyboard or pad step it through its values (both ways where it has more than two).</remarks>
    private static Label Toggle(GameObject page, string name, float y, Action onClick, Action<int>? step = null)
    {
        var button = MenuKit.Button(page, name, "", RectLayout.At(MenuKit.Top, new Vector2(0, y), new Vector2(900, 90), MenuKit.Top), onClick, InterfaceColours.Quiet);
        // The fallback acts on positive steps only, since onClick can only move forward; running
        // it for a step to the left would move the setting the wrong way.
        button.StepListener = step ?? (d => { if (d > 0) onClick(); });
        // Returns the caption, not the button, because the controller needs the label to write the
        // current value into. It stays blank until that happens.
        return MenuKit.Text(button.GameObject, "caption", "", RectLayout.Fill, 40f, bold: true);
    }
}
