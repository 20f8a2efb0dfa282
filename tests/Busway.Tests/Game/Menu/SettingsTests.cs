/*
 * Drives the settings screen through MenuRig by clicking named widgets, then reads the result from
 * the live services and from the preference store. The volume tests follow two music outputs, the
 * audio manager's source and the menu scene's own, which must agree. Volumes and display settings
 * keep different rules: sliders act at once but are stored by the save button, while display and
 * steering clicks act and are stored together. To prove that something reached disk, a second rig
 * is booted on the same data directory.
 */
using Busway.Content.Menu;
using Busway.Engine.Audio;
using Busway.Engine.Widgets;
using Busway.Game.Menu;
using Busway.Game.Platform;
using Busway.Game.State;
using Busway.Tests.Engine.Storage;

namespace Busway.Tests.Game.Menu;

public class SettingsTests
{
    /// <summary>
    /// The menu scene has its own music source apart from the audio manager's, so a volume change
    /// has to be checked in both places.
    /// </summary>
    private static float Bgm(MenuRig rig) => rig.Widget<AudioSource>(MainMenuScene.MenuMusicName).Volume;

    [Fact]
    public void FirstOpening_UsesTheSettingsDefaultsOverTheAudioManagers_AndSavesNothing()
    {
        using var rig = new MenuRig().Boot();
        // These are the audio manager's own starting volumes. They hold until the settings screen
        // is opened, which is what replaces them with 0.4 and 0.8.
        Assert.Equal((0.5f, 0.7f), (rig.Audio.musicSource.Volume, rig.Audio.sfXSource.Volume));
        Assert.Equal(0.5f, Bgm(rig));

        rig.Click("OnSettings");
        rig.Host.RunFrames(1);

        Assert.Equal((0.4f, 0.8f), (rig.Widget<Slider>("musicSlider").Value, rig.Widget<Slider>("sfxSlider").Value));
        Assert.Equal((0.4f, 0.8f), (rig.Audio.musicSource.Volume, rig.Audio.sfXSource.Volume));
        Assert.Equal(0.4f, Bgm(rig));
        rig.Click("OnSettingsBack");
        // Opening and leaving the screen changed the live volumes but must not count as a choice
        // by the player, so neither key may exist.
        Assert.False(rig.Prefs.HasKey(SavedKeys.MusicVolume) || rig.Prefs.HasKey(SavedKeys.SfxVolume));
    }

    [Fact]
    public void SlidersChangeTheLiveVolumes_AndOnlySaveWritesThem_ForTheNextStart()
    {
        using var dir = new TempDirectory();
        // The inner block disposes the first game before the second starts on the same directory,
        // so the values can reach the second one only through the saved data.
        using (var rig = new MenuRig(dataDir: dir.Path).Boot())
        {
            rig.Click("OnSettings");
            rig.Host.RunFrames(1);
            // Zero is a real volume, not a missing one: it must silence both music outputs and
            // leave the effects at 0.8.
            rig.Widget<Slider>("musicSlider").Value = 0f;
            Assert.Equal((0f, 0.8f), (rig.Audio.musicSource.Volume, rig.Audio.sfXSource.Volume));
            Assert.Equal(0f, Bgm(rig));
            rig.Widget<Slider>("sfxSlider").Value = 0.6f;
            Assert.Equal((0f, 0.6f), (rig.Audio.musicSource.Volume, rig.Audio.sfXSource.Volume));
            Assert.False(rig.Prefs.HasKey(SavedKeys.SfxVolume));

            rig.Widget<Slider>("musicSlider").Value = 0.2f;
            rig.Click("OnSoundSaveButton");
            Assert.Equal((0.2f, 0.6f), (rig.Prefs.GetFloat(SavedKeys.MusicVolume), rig.Prefs.GetFloat(SavedKeys.SfxVolume)));
        }

        using var again = new MenuRig(dataDir: dir.Path).Boot();
        // Checked before the settings screen is opened: saved volumes apply at start, unlike the
        // unsaved defaults in the first test.
        Assert.Equal((0.2f, 0.6f), (again.Audio.musicSource.Volume, again.Audio.sfXSource.Volume));
        Assert.Equal(0.2f, Bgm(again));
        again.Click("OnSettings");
        again.Host.RunFrames(1);
        Assert.Equal((0.2f, 0.6f), (again.Widget<Slider>("musicSlider").Value, again.Widget<Slider>("sfxSlider").Value));
    }

    [Fact]
    public void DisplayAndSteeringSettingsApplyAtOnceAndAreSaved()
    {
        var display = new InMemoryDisplaySettings();
        using var rig = new MenuRig();
        // The service is set before Boot, so the menu finds this display when its scene is built.
        rig.World.SetService<IDisplaySettings>(display);
        rig.Boot();
        rig.Click("OnSettings");
        rig.Click(MainMenuScene.DisplayTab);
        Assert.False(rig.Shown("soundSettings"));

        rig.Click(nameof(DesktopSettingsController.OnFullScreenToggle));
        rig.Click(nameof(DesktopSettingsController.OnWindowSizeNext));
        rig.Click(nameof(DesktopSettingsController.OnVSyncToggle));
        // One click on each control: full screen goes on, the window size steps to 1366 x 768 and
        // VSync goes off.
        var expected = new DisplayMode(FullScreen: true, 1366, 768, VSync: false);
        Assert.Equal(expected, display.Current);
        Assert.Equal(expected, DisplayPreferences.Load(rig.Prefs));
        Assert.Equal("Window: 1366 x 768", rig.Find(nameof(DesktopSettingsController.OnWindowSizeNext)).FindChild("caption")!.GetBehaviour<Label>()!.Text);

        rig.Click(MainMenuScene.DrivingTab);
        rig.Click(nameof(DesktopSettingsController.OnSteeringModeToggle));
        Assert.Equal(1, rig.Prefs.GetInt(SavedKeys.WheelButton));

        // A saved size no window can have reads as the default.
        rig.Prefs.SetInt(DisplayPreferences.WidthKey, -5);
        // Just the width was spoiled, yet width and height both come from the default, while the
        // saved full-screen and VSync choices survive.
        Assert.Equal(DisplayMode.Default with { FullScreen = true, VSync = false }, DisplayPreferences.Load(rig.Prefs));
    }
}
