/*
 * Plays a level headlessly up to the start of the race and checks the driving HUD: where its
 * widgets sit, what its labels read and how the radio moves through its tracks. Racing prepares
 * the host, ShownWidgets gathers what is visible and Overlaps tests it against areas that must
 * stay free. Two theories check the time and health formatting alone, without a host.
 */
using Busway.Content.Autoplay;
using Busway.Content.Menu;
using Busway.Engine.Hosting;
using Busway.Engine.Widgets;
using Busway.Game.Audio;
using Busway.Game.Hud;
using Busway.Game.Level;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Vehicle;

namespace Busway.Tests.Content.Gameplay;

public class HudTests
{
    /// <summary>
    /// Returns a host whose countdown is over, which the caller must dispose. The audio manager is
    /// added before Boot because the radio tests need AudioManager.Instance, and the level is saved
    /// first so that the stage setter can read it.
    /// </summary>
    internal static GameHost Racing(int level = 1)
    {
        var host = new GameHost(LevelAutoplay.CreateBuildList(), frameDelta: LevelAutoplay.FrameDelta);
        MenuAudio.AddAudioManager(host.World.Scenes.Persistent);
        host.Prefs.SetInt(SavedKeys.SelectedLevel, level);
        host.Boot(SceneNames.StageSetter);
        Assert.True(host.RunUntil(() => GameplaySystem.Instance?.raceStarted == true, 15f));
        return host;
    }

    /// <summary>
    /// Lists the widgets under the in-game canvas that draw something. Disabled, fully transparent
    /// and empty-text ones are dropped, since their rectangles would report overlaps nobody can
    /// see.
    /// </summary>
    private static List<(string name, UiRect rect)> ShownWidgets(GameHost host)
    {
        var widgets = new List<Widget>();
        host.Find("InGameCanvas")!.GetBehavioursInChildren(widgets);
        return widgets
            .Where(w => w.IsActiveAndEnabled && w.EffectiveOpacity > 0f && w is not Label { Text: "" })
            .Select(w => (w.GameObject.Name, rect: host.World.Widgets.RectOf(w)))
            // The screens that hold the rest cover the whole canvas and show nothing themselves.
            .Where(w => w.rect.Width < WidgetSystem.ReferenceSize.X)
            .ToList();
    }

    private static bool Overlaps(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(MobileInputMode.TouchButtons)]
    [InlineData(MobileInputMode.SteeringWheel)]
    public void WhileDrivingTheHudLeavesTheBannerBandAndTheBusInTheMiddleFree(MobileInputMode mode)
    {
        using var host = Racing();
        VehicleController.InputMode = mode;
        // The radio is opened so that its panel is held to the same free areas as the rest of the
        // HUD.
        host.Click(nameof(InGameUIManager.OnRadioButton));
        host.RunFrames(2);
        Assert.True(host.IsShown("radioPanel"));

        var size = WidgetSystem.ReferenceSize;
        // The banner's band across the top middle, and where the chase camera shows the bus.
        var band = new UiRect(size.X * 0.35f, 0, size.X * 0.3f, size.Y * 0.12f);
        // Covers 40 to 60 % of the width and 42 to 82 % of the height.
        var bus = new UiRect(size.X * 0.4f, size.Y * 0.42f, size.X * 0.2f, size.Y * 0.4f);
        var shown = ShownWidgets(host);
        // These two widgets must be in the list; an empty list would otherwise pass both overlap
        // checks without testing anything.
        Assert.Contains(shown, w => w.name == "speedFiller");
        Assert.Contains(shown, w => w.name == "guideDistanceText");
        var inBand = shown.Where(w => Overlaps(w.rect, band)).Select(w => w.name).ToList();
        var onBus = shown.Where(w => Overlaps(w.rect, bus)).Select(w => w.name).ToList();
        Assert.True(inBand.Count == 0, "in the banner's band: " + string.Join(", ", inBand));
        Assert.True(onBus.Count == 0, "over the bus: " + string.Join(", ", onBus));
    }

    [Fact]
    public void TheBarsShowTheirFiguresAndTheRadioOpensOnItsTrack()
    {
        using var host = Racing();
        Assert.False(host.IsShown("radioPanel"));
        host.RunSeconds(3f);
        // Part seconds round up, so 119.2 s left reads 2:00 and the clock reaches 0:00 only when
        // no time remains.
        Text(host, "timeText", TimeReadout.Format((int)MathF.Ceiling(GameplaySystem.Instance!.timeRemaining)));
        Text(host, "healthText", "250");

        host.Click(nameof(InGameUIManager.OnRadioButton));
        host.RunFrames(1);
        var audio = AudioManager.Instance!;
        Text(host, "radioTrackText", audio.musicSounds[audio.musicIndex].name);
        host.Click("radioNext");
        host.RunFrames(1);
        // The index is read again after the press, so the label is compared with the new track's
        // name; a single press must leave it at 1.
        Text(host, "radioTrackText", audio.musicSounds[audio.musicIndex].name);
        Assert.Equal(1, audio.musicIndex);
    }

    [Theory]
    [InlineData(140, "2:20")]
    [InlineData(59, "0:59")]
    [InlineData(600, "10:00")]
    [InlineData(0, "0:00")]
    [InlineData(-4, "0:00")]
    public void TimeLeftReadsInMinutesAndSeconds(int seconds, string shown) => Assert.Equal(shown, TimeReadout.Format(seconds));

    /// <summary>
    /// 12.5 must read 13; MathF.Round's default of halves to even would give 12. Health below zero
    /// reads 0.
    /// </summary>
    [Theory]
    [InlineData(250f, "250")]
    [InlineData(12.5f, "13")]
    [InlineData(-20f, "0")]
    public void HealthReadsInWholeNumbersNeverBelowNothing(float health, string shown) => Assert.Equal(shown, HealthReadout.Format(health));

    private static void Text(GameHost host, string name, string expected) =>
        Assert.Equal(expected, host.Find(name)!.GetBehaviour<Label>()!.Text);
}
