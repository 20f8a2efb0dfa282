using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Widgets;
using Busway.Game.Menu;

namespace Busway.Content.Menu;

public static partial class MainMenuScene
{
    public const string SoundTab = "SoundTab";
    public const string DisplayTab = "DisplayTab";
    public const string ControlsTab = "ControlsTab";

    /// <summary>The settings overlay: tabs for sound (the two volumes and their save), display and controls.</summary>
    private static GameObject SettingsPanel(GameObject canvas, UIManager ui, GameObject bgm)
    {
        var panel = MenuKit.Modal(canvas, nameof(UIManager.settingsPanel), 1300, 820, out var card);
        var sound = panel.AddBehaviour(new SliderController { BGM = bgm });
        var desktop = panel.AddBehaviour<DesktopSettingsController>();
        var tabs = panel.AddBehaviour<ShopMenuUI>();

        MenuKit.Text(card, "title", "Settings", RectLayout.At(MenuKit.Top, new Vector2(0, 30), new Vector2(800, 90), MenuKit.Top), 64f, bold: true);
        var tabNames = new[] { (SoundTab, "Sound"), (DisplayTab, "Display"), (ControlsTab, "Controls") };
        for (var i = 0; i < tabNames.Length; i++)
        {
            var index = i;
            MenuKit.Button(card, tabNames[i].Item1, tabNames[i].Item2,
                RectLayout.At(MenuKit.Top, new Vector2((i - 1) * 300, 140), new Vector2(280, 80), MenuKit.Top), () => tabs.OnButtonClick(index), MenuKit.Quiet, 38f);
        }

        var soundPage = Page(card, "soundSettings", active: true);
        MenuKit.Text(soundPage, "musicText", "Music", RectLayout.At(Vector2.Zero, new Vector2(120, 40), new Vector2(300, 60), Vector2.Zero), 44f, align: TextAlign.Left);
        sound.musicSlider = VolumeSlider(soundPage, nameof(SliderController.musicSlider), 50);
        sound.musicSlider.AddListener(_ => sound.MusicVolume());
        MenuKit.Text(soundPage, "sfxText", "Effects", RectLayout.At(Vector2.Zero, new Vector2(120, 170), new Vector2(300, 60), Vector2.Zero), 44f, align: TextAlign.Left);
        sound.sfxSlider = VolumeSlider(soundPage, nameof(SliderController.sfxSlider), 180);
        sound.sfxSlider.AddListener(_ => sound.SfxVolume());
        MenuKit.Button(soundPage, nameof(SliderController.OnSoundSaveButton), "Save", RectLayout.At(MenuKit.Bottom, Vector2.Zero, new Vector2(300, 96), MenuKit.Bottom),
            sound.OnSoundSaveButton, MenuKit.Go);

        var displayPage = Page(card, "displaySettings", active: false);
        desktop.fullScreenText = Toggle(displayPage, nameof(DesktopSettingsController.OnFullScreenToggle), 20, desktop.OnFullScreenToggle);
        desktop.windowSizeText = Toggle(displayPage, nameof(DesktopSettingsController.OnWindowSizeNext), 140, desktop.OnWindowSizeNext);
        desktop.vsyncText = Toggle(displayPage, nameof(DesktopSettingsController.OnVSyncToggle), 260, desktop.OnVSyncToggle);

        var controlsPage = Page(card, "controlSettings", active: false);
        desktop.steeringText = Toggle(controlsPage, nameof(DesktopSettingsController.OnSteeringModeToggle), 20, desktop.OnSteeringModeToggle);
        MenuKit.Text(controlsPage, "keysText",
            "Keyboard: W A S D or the arrow keys to drive, Space for the handbrake, C to change the camera, Esc to pause.",
            RectLayout.At(MenuKit.Top, new Vector2(0, 150), new Vector2(1000, 150), MenuKit.Top), 34f, color: MenuKit.TextSoft);

        tabs.panels = [soundPage, displayPage, controlsPage];
        MenuKit.Button(card, nameof(UIManager.OnSettingsBack), "Close", RectLayout.At(new Vector2(1f, 0f), new Vector2(-30, 30), new Vector2(200, 80), new Vector2(1f, 0f)),
            ui.OnSettingsBack, MenuKit.Quiet, 38f);
        return panel;
    }

    private static GameObject Page(GameObject card, string name, bool active)
    {
        var page = card.AddChild(name, active);
        page.AddBehaviour(new Panel { Color = new(0, 0, 0, 0), BlocksPointer = false, Layout = RectLayout.Stretch(Vector2.Zero, Vector2.One, 40, 250, 40, 40) });
        return page;
    }

    private static Slider VolumeSlider(GameObject page, string name, float y)
    {
        var slider = page.AddChild(name).AddBehaviour(new Slider { FillColor = MenuKit.Accent });
        slider.Layout = RectLayout.At(Vector2.Zero, new Vector2(440, y), new Vector2(620, 44), Vector2.Zero);
        return slider;
    }

    /// <summary>A wide control whose caption shows the setting's current value.</summary>
    private static Label Toggle(GameObject page, string name, float y, Action onClick)
    {
        var button = MenuKit.Button(page, name, "", RectLayout.At(MenuKit.Top, new Vector2(0, y), new Vector2(760, 96), MenuKit.Top), onClick, MenuKit.Quiet);
        return MenuKit.Text(button.GameObject, "caption", "", RectLayout.Fill, 42f, bold: true);
    }
}
