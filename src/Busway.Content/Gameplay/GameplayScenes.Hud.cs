using Busway.Game.Replay;
using System.Numerics;
using Busway.Content.Menu;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Scenes;
using Busway.Engine.Widgets;
using Busway.Game.Hud;
using Busway.Game.Level;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Vehicle;
using Pictures = Busway.Content.Procedural.Pictures;

namespace Busway.Content.Gameplay;

// The in-game interface: the HUD, the countdown panel, the driving controls, the radio, the pause
// panel and the result panels, all on one canvas; every button also plays the click.
public static partial class GameplayScenes
{
    public static readonly Color32 CardColour = new(18, 24, 40, 235);
    public static readonly Color32 BarBack = new(20, 24, 34, 190);
    public static readonly Color32 TimeColour = new(90, 200, 255);

    internal sealed record HudParts(Label GuideText, Image GuideFill, GameObject Canvas);

    private static HudParts BuildInterface(Scene scene, InGameUIManager ui, GameplaySystem run, string levelName)
    {
        var canvas = scene.Create("InGameCanvas");
        // The arrows and the d-pad drive here; focus moves only inside the pause and result panels.
        canvas.AddBehaviour(new Canvas { SortOrder = 10, Navigable = false });

        // Countdown: the level's number and name over the big number.
        var countdown = Screen(canvas, "startTimerPanel", true);
        ui.levelNameinCountdownPanel = Text(countdown, "levelNameinCountdownPanel", "", RectLayout.Centered(900, 90, 0, -260), 64f, bold: true);
        Text(countdown, "levelTitleText", levelName, RectLayout.Centered(1000, 70, 0, -185), 52f, bold: true, color: InterfaceColours.Accent);
        run.startingText = Text(countdown, "startingText", "", RectLayout.Centered(700, 300, 0, -40), 220f, bold: true, color: InterfaceColours.Accent);
        run.startTimerPanel = countdown;

        var hud = Screen(canvas, "HUDPanel", true);
        var parts = BuildHud(hud, ui, run);

        var drive = Screen(canvas, "driveControlsPanel", false);
        DrivingControls.Build(drive);
        run.driveControlsPanel = drive;

        var radio = BuildRadio(canvas, ui);
        hud.GetBehaviour<HudLook>()!.scaled.Add(radio.GetBehaviour<Widget>()!);
        var pause = BuildPause(canvas, ui);
        var fail = BuildFail(canvas, ui);
        var clear = BuildClear(canvas, ui);

        ui.HUDPanel = hud;
        ui.driveControlsPanel = drive;
        ui.radioPanel = radio;
        ui.pausePanel = pause;
        ui.failPanel = fail;
        ui.clearPanel = clear;
        ui.allPanels = new List<GameObject> { countdown, hud, drive, radio, pause, fail, clear };
        AddAdPlacements(ui, pause, fail, clear);
        return parts;
    }

    // The HUD keeps a band across the top middle of the screen free (the banner shows there) and
    // nothing sits over the middle of the view, where the bus is: the bars, their figures and the
    // way to the finish stand in the top left, the speed gauge at the left above the steering,
    // the buttons along the top right. Every text box is sized for the largest HUD text size
    // (150 %), so a larger text never runs into a bar, the ring or the banner's band.
    private static HudParts BuildHud(GameObject hud, InGameUIManager ui, GameplaySystem run)
    {
        var topLeft = Vector2.Zero;
        // The time bar: a picture background and fill (the run turns the fill red and sweeps its
        // effects over both), the slider the run sets, and the link that fills the picture.
        Icon(hud, "timeIcon", "Clock", RectLayout.At(topLeft, new(30, 24), new(60, 60)));
        var timeBack = Bar(hud, "timeSliderBGImage", RectLayout.At(topLeft, new(104, 34), new(BarWidth, 40)), BarBack, FillMethod.None);
        var timeFill = Bar(hud, "timeSliderFillImage", RectLayout.At(topLeft, new(108, 38), new(BarWidth - 8, 32)), TimeColour, FillMethod.Horizontal);
        Effect(timeBack);
        Effect(timeFill);
        var timeSlider = HiddenSlider(hud, "timeRemainingSlider", RectLayout.At(topLeft, new(104, 34), new(BarWidth, 40)));
        timeSlider.GameObject.AddBehaviour(new SliderFillImage { slider = timeSlider, fill = timeFill });
        run.timeRemainingSlider = timeSlider;
        run.timeSliderFillImage = timeFill;
        run.timeSliderBGImage = timeBack;
        var timeText = Figure(hud, "timeText", TimeReadout.Format(0), 54);
        hud.AddBehaviour(new TimeReadout { timeText = timeText });

        Icon(hud, "healthIcon", "Heart", RectLayout.At(topLeft, new(30, 90), new(60, 60)));
        Bar(hud, "healthBarBack", RectLayout.At(topLeft, new(104, 100), new(BarWidth, 40)), BarBack, FillMethod.None);
        var healthFill = Bar(hud, "healthBarFill", RectLayout.At(topLeft, new(108, 104), new(BarWidth - 8, 32)), HudColours.Health, FillMethod.Horizontal);
        var health = HiddenSlider(hud, "PlayerHealthSlider", RectLayout.At(topLeft, new(104, 100), new(BarWidth, 40)));
        health.SetValueWithoutNotify(1f);
        health.GameObject.AddBehaviour(new SliderFillImage { slider = health, fill = healthFill });
        ui.PlayerHealthSlider = health;
        hud.AddBehaviour(new HudLook { scaled = { hud.GetBehaviour<Widget>()! }, healthFill = healthFill });
        var healthText = Figure(hud, "healthText", "", 120);
        hud.AddBehaviour(new HealthReadout { healthText = healthText });

        // The way to the finish: distance left and, below its text, a bar of the way driven. The
        // text's box is wider than the bar ("Finish 1750 yd" at 150 %) and stops short of the band.
        var guide = Text(hud, "guideDistanceText", "", RectLayout.At(topLeft, new(104, 156), new(540, 66)), 36f, bold: true);
        guide.Align = TextAlign.Left;
        guide.Wrap = false;
        Icon(hud, "guideIcon", "ArrowUp", RectLayout.At(topLeft, new(36, 165), new(48, 48)));
        Bar(hud, "guideProgressBack", RectLayout.At(topLeft, new(104, 228), new(BarWidth, 14)), BarBack, FillMethod.None);
        var guideFill = Bar(hud, "guideProgressFill", RectLayout.At(topLeft, new(106, 230), new(BarWidth - 4, 10)), InterfaceColours.Accent, FillMethod.Horizontal);
        guideFill.FillAmount = 0f;

        // Buttons along the top right.
        var right = new Vector2(1f, 0f);
        var slot = 0;
        Button Corner(string name, string picture, Action click) =>
            IconButton(hud, ui, name, picture, RectLayout.At(right, new(-30 - 130 * slot++, 26), new(110, 110)), click);
        Corner(nameof(InGameUIManager.OnPauseButton), "Pause", ui.OnPauseButton);
        Corner(nameof(InGameUIManager.OnCameraButton), "Camera", ui.OnCameraButton);
        Corner(nameof(InGameUIManager.OnRadioButton), "Radio", ui.OnRadioButton);
        // The horn sounds on the bus while the button is held, not as a one-off cue on release.
        var horn = Corner(nameof(InGameUIManager.OnHornButton), "Horn", static () => { });
        horn.RemoveAllListeners();
        horn.GameObject.AddBehaviour(new HornControl { button = horn });

        // The speed gauge at the left, between the bars and the steering, clear of the bus.
        var gaugeAt = new Vector2(0f, 0.5f);
        var gaugeBack = hud.AddChild("speedGaugeBack").AddBehaviour(new Image { Picture = HudArt.Ring, Color = BarBack });
        gaugeBack.Layout = RectLayout.At(gaugeAt, new(44, -30), new(220, 220), new(0f, 0.5f));
        var gauge = hud.AddChild("speedFiller").AddBehaviour(new Image { Picture = HudArt.Ring, Color = InterfaceColours.Accent, Fill = FillMethod.Radial360, FillAmount = 0f });
        gauge.Layout = RectLayout.At(gaugeAt, new(44, -30), new(220, 220), new(0f, 0.5f));
        run.speedFiller = gauge.GameObject;
        // The figure and, on a line of its own under it, the unit: both boxes stay inside the
        // ring's hole (radius 81) at the largest text size.
        var speedText = Text(hud, "speedText", "0", RectLayout.At(gaugeAt, new(154, -47), new(124, 62), new(0.5f, 0.5f)), 34f, bold: true);
        speedText.Wrap = false;
        var unitText = Text(hud, "speedUnitText", SpeedReadout.UnitName(SpeedUnit.Kmh), RectLayout.At(gaugeAt, new(154, 2), new(100, 36), new(0.5f, 0.5f)), 20f, bold: true);
        unitText.Wrap = false;
        hud.AddBehaviour(new SpeedReadout { speedText = speedText, unitText = unitText });
        return new HudParts(guide, guideFill, hud);
    }

    // The time and health bars' length; their figures stand after them, up to the banner's band.
    private const float BarWidth = 340f;

    /// <summary>A bar's figure, left-aligned just after the bar and centred on the bar's middle <paramref name="middle"/>.</summary>
    private static Label Figure(GameObject hud, string name, string text, float middle)
    {
        var label = Text(hud, name, text, RectLayout.At(Vector2.Zero, new(104 + BarWidth + 16, middle - 33), new(210, 66)), 36f, bold: true);
        label.Align = TextAlign.Left;
        label.Wrap = false;
        return label;
    }

    private static GameObject BuildRadio(GameObject canvas, InGameUIManager ui)
    {
        // Folded until the player opens it with the radio button.
        var radio = canvas.AddChild("radioPanel", active: false);
        // Its text boxes are sized for the largest HUD text size.
        radio.AddBehaviour(new Panel { Color = CardColour, CornerRadius = 24f, Layout = RectLayout.At(new(1f, 0f), new(-30, 160), new(440, 320), new(1f, 0f)) });
        Text(radio, "radioTitle", "RADIO", RectLayout.At(new(0.5f, 0f), new(0, 8), new(400, 66), new(0.5f, 0f)), 36f, bold: true);
        var playing = radio.AddChild("radioPlay");
        Icon(playing, "radioPlayIcon", "MusicNote", RectLayout.At(new(0.5f, 0f), new(-100, 80), new(56, 56), new(0.5f, 0f)));
        Text(playing, "radioPlayText", "ON AIR", RectLayout.At(new(0.5f, 0f), new(-56, 80), new(240, 56), new(0f, 0f)), 28f, color: HudColours.Health).Align = TextAlign.Left;
        ui.radioPlay = playing;
        var paused = radio.AddChild("radioPaused", active: false);
        Icon(paused, "radioPausedIcon", "MusicOff", RectLayout.At(new(0.5f, 0f), new(-100, 80), new(56, 56), new(0.5f, 0f)));
        Text(paused, "radioPausedText", "OFF", RectLayout.At(new(0.5f, 0f), new(-56, 80), new(240, 56), new(0f, 0f)), 28f, color: InterfaceColours.Quiet).Align = TextAlign.Left;
        ui.radioPaused = paused;
        var track = Text(radio, "radioTrackText", "", RectLayout.At(new(0.5f, 0f), new(0, 146), new(400, 52), new(0.5f, 0f)), 26f);
        track.Wrap = false;
        radio.AddBehaviour(new RadioTrackReadout { trackText = track });

        var row = new Vector2(0.5f, 1f);
        ui.radioPrevious = IconButton(radio, ui, "radioPrevious", "Previous", RectLayout.At(row, new(-126, -16), new(76, 76), new(0.5f, 1f)), ui.OnRadioPreviousButton).GameObject;
        IconButton(radio, ui, nameof(InGameUIManager.OnRadioPlayButton), "Play", RectLayout.At(row, new(-42, -16), new(76, 76), new(0.5f, 1f)), ui.OnRadioPlayButton);
        IconButton(radio, ui, nameof(InGameUIManager.OnRadioPauseButton), "Pause", RectLayout.At(row, new(42, -16), new(76, 76), new(0.5f, 1f)), ui.OnRadioPauseButton);
        ui.radioNext = IconButton(radio, ui, "radioNext", "Next", RectLayout.At(row, new(126, -16), new(76, 76), new(0.5f, 1f)), ui.OnRadioNextButton).GameObject;
        return radio;
    }

    private static GameObject BuildPause(GameObject canvas, InGameUIManager ui)
    {
        var pause = Modal(canvas, "pausePanel", 780, 760, out var card);
        Text(card, "pauseTitle", "PAUSED", RectLayout.At(new(0.5f, 0f), new(0, 40), new(600, 90), new(0.5f, 0f)), 72f, bold: true);
        TextButton(card, ui, nameof(InGameUIManager.OnResumeButton), "RESUME", RectLayout.At(new(0.5f, 0f), new(0, 160), new(520, 100), new(0.5f, 0f)), ui.OnResumeButton, InterfaceColours.Go);
        TextButton(card, ui, nameof(InGameUIManager.OnRestartButton), "RESTART", RectLayout.At(new(0.5f, 0f), new(0, 280), new(520, 100), new(0.5f, 0f)), ui.OnRestartButton, InterfaceColours.Quiet);
        TextButton(card, ui, nameof(InGameUIManager.OnMainMenuButton), "MAIN MENU", RectLayout.At(new(0.5f, 0f), new(0, 400), new(520, 100), new(0.5f, 0f)), ui.OnMainMenuButton, InterfaceColours.Quiet);

        Text(card, "controlsTitle", "STEERING", RectLayout.At(new(0.5f, 0f), new(0, 530), new(600, 50), new(0.5f, 0f)), 36f, color: new(200, 208, 224));
        ui.WheelControl = ModeButton(card, ui, "WheelControl", "SteeringWheel", "WHEEL", RectLayout.At(new(0.5f, 0f), new(-300, 600), new(100, 100), new(0f, 0f)), ui.OnWheelControllerButton);
        ui.ArrowControl = ModeButton(card, ui, "ArrowControl", "ArrowLeft", "ARROWS", RectLayout.At(new(0.5f, 0f), new(40, 600), new(100, 100), new(0f, 0f)), ui.OnArrowsButton);
        return pause;
    }

    private static GameObject BuildFail(GameObject canvas, InGameUIManager ui)
    {
        // The card stands left of the middle: the failure camera frames the bus on the right.
        var fail = MenuKit.Modal(canvas, "failPanel", 900, 700, out var card, new Color32(0, 0, 0, 70), CardColour);
        card.GetBehaviour<Panel>()!.Layout = RectLayout.At(new(0.3f, 0.5f), Vector2.Zero, new(900, 700), new(0.5f, 0.5f));
        ui.failPanelText = Text(card, "failPanelText", "", RectLayout.At(new(0.5f, 0f), new(0, 40), new(820, 100), new(0.5f, 0f)), 70f, bold: true, color: new(255, 96, 80));
        ui.healthFailBar = Banner(card, "healthFailBar", "Heart", "Your bus took too many knocks.");
        ui.timeFailBar = Banner(card, "timeFailBar", "Clock", "The clock ran out before the finish.");
        ui.offRoadFailBar = Banner(card, "offRoadFailBar", "Bus", "Keep inside the kerbs: the bank beside the road ends the run.");
        TextButton(card, ui, nameof(InGameUIManager.OnRestartButton), "TRY AGAIN", RectLayout.At(new(0.5f, 0f), new(0, 330), new(560, 100), new(0.5f, 0f)), ui.OnRestartButton, InterfaceColours.Go);
        TextButton(card, ui, nameof(InGameUIManager.OnSkipButton), "SKIP LEVEL", RectLayout.At(new(0.5f, 0f), new(0, 450), new(560, 90), new(0.5f, 0f)), ui.OnSkipButton, InterfaceColours.Accent);
        TextButton(card, ui, nameof(InGameUIManager.OnMainMenuButton), "MAIN MENU", RectLayout.At(new(0.5f, 0f), new(0, 560), new(560, 90), new(0.5f, 0f)), ui.OnMainMenuButton, InterfaceColours.Quiet);
        return fail;
    }

    private static GameObject BuildClear(GameObject canvas, InGameUIManager ui)
    {
        var clear = Modal(canvas, "clearPanel", 900, 820, out var card);
        Text(card, "clearTitle", "LEVEL CLEARED", RectLayout.At(new(0.5f, 0f), new(0, 36), new(820, 100), new(0.5f, 0f)), 72f, bold: true, color: InterfaceColours.Accent);
        var line = 0;
        Label Line(string name) =>
            Text(card, name, "", RectLayout.At(new(0.5f, 0f), new(0, 160 + 70 * line++), new(760, 60), new(0.5f, 0f)), 44f);
        ui.clearPanelHPText = Line("clearPanelHPText");
        ui.clearPanelTimeRemainingText = Line("clearPanelTimeRemainingText");
        ui.clearPanelTimeTakenText = Line("clearPanelTimeTakenText");
        // The level's best beside the time taken: "New best!" to its left, "Best 01:23" to its right.
        var best = clear.AddBehaviour(new BestRunReadout());
        best.newBestText = Text(card, "clearPanelNewBestText", "", RectLayout.At(new(0f, 0f), new(24, 310), new(210, 50), new(0f, 0f)), 34f, bold: true, color: InterfaceColours.Go);
        best.newBestText.Align = TextAlign.Left;
        best.bestText = Text(card, "clearPanelBestText", "", RectLayout.At(new(1f, 0f), new(-24, 310), new(210, 50), new(1f, 0f)), 34f, color: InterfaceColours.Accent);
        best.bestText.Align = TextAlign.Right;
        var watch = card.AddBehaviour(new Replays.WatchBestRun { levelJustCleared = true });
        watch.button = TextButton(card, ui, "WatchBestRunButton", "WATCH BEST", RectLayout.At(new(1f, 0f), new(-16, 166), new(190, 52), new(1f, 0f)), watch.Watch, InterfaceColours.Quiet);
        if (watch.button.GameObject.FindChild("caption")?.GetBehaviour<Label>() is { } caption) caption.FontSize = 26f;
        Icon(card, "cashIcon", "Coin", RectLayout.At(new(0.5f, 0f), new(-330, 378), new(64, 64), new(0.5f, 0f)));
        ui.clearPanelText = Text(card, "clearPanelText", "", RectLayout.At(new(0.5f, 0f), new(30, 370), new(700, 80), new(0.5f, 0f)), 56f, bold: true, color: InterfaceColours.Accent);
        ui.nextButton = TextButton(card, ui, "nextButton", "NEXT LEVEL", RectLayout.At(new(0.5f, 0f), new(0, 480), new(560, 100), new(0.5f, 0f)), ui.OnNextButton, InterfaceColours.Go).GameObject;
        TextButton(card, ui, nameof(InGameUIManager.OnRestartButton), "PLAY AGAIN", RectLayout.At(new(0.5f, 0f), new(-145, 610), new(270, 90), new(0.5f, 0f)), ui.OnRestartButton, InterfaceColours.Quiet);
        TextButton(card, ui, nameof(InGameUIManager.OnMainMenuButton), "MAIN MENU", RectLayout.At(new(0.5f, 0f), new(145, 610), new(270, 90), new(0.5f, 0f)), ui.OnMainMenuButton, InterfaceColours.Quiet);
        return clear;
    }

    // ---- widget helpers ----------------------------------------------------------------------

    private static GameObject Screen(GameObject parent, string name, bool active) => MenuKit.Screen(parent, name, active);

    // In a level the dimming stays light and the card a little see-through, so the road shows behind.
    private static GameObject Modal(GameObject parent, string name, float width, float height, out GameObject card) =>
        MenuKit.Modal(parent, name, width, height, out card, new Color32(0, 0, 0, 150), CardColour);

    private static Label Text(GameObject parent, string name, string text, RectLayout layout, float size, bool bold = false, Color32? color = null)
    {
        var label = parent.AddChild(name).AddBehaviour(new Label { Text = text, FontSize = size, Bold = bold, Color = color ?? Color32.White });
        label.Layout = layout;
        return label;
    }

    private static Image Icon(GameObject parent, string name, string picture, RectLayout layout)
    {
        var image = parent.AddChild(name).AddBehaviour(new Image { Picture = Pictures.Get(picture), BlocksPointer = false });
        image.Layout = layout;
        return image;
    }

    private static Image Bar(GameObject parent, string name, RectLayout layout, Color32 colour, FillMethod fill)
    {
        var image = parent.AddChild(name).AddBehaviour(new Image { Color = colour, Fill = fill, CornerRadius = 8f, BlocksPointer = false });
        image.Layout = layout;
        return image;
    }

    /// <summary>The flicker's sweep over a bar: a transition effect on a child that covers the bar.</summary>
    private static void Effect(Image bar) =>
        bar.GameObject.AddChild(bar.GameObject.Name + "Effect").AddBehaviour(new TransitionEffect { Color = new Color32(255, 255, 255, 120) });

    /// <summary>A slider the level run sets and the player never sees or drags; a picture shows its value.</summary>
    private static Slider HiddenSlider(GameObject parent, string name, RectLayout layout)
    {
        var slider = parent.AddChild(name).AddBehaviour(new Slider { Interactable = false, Opacity = 0f, BlocksPointer = false });
        slider.Layout = layout;
        return slider;
    }

    private static Button IconButton(GameObject parent, InGameUIManager ui, string name, string picture, RectLayout layout, Action click)
    {
        var b = parent.AddChild(name).AddBehaviour(new Button { Picture = Pictures.Get(picture), CornerRadius = 22f });
        b.NormalColor = new Color32(24, 30, 48, 200);
        b.HoverColor = new Color32(50, 60, 90, 220);
        b.PressedColor = new Color32(16, 20, 32, 240);
        b.Layout = layout;
        b.AddListener(ui.OnIngameUI);
        b.AddListener(click);
        return b;
    }

    private static Button TextButton(GameObject parent, InGameUIManager ui, string name, string caption, RectLayout layout, Action click, Color32 colour)
    {
        var b = parent.AddChild(name).AddBehaviour(new Button());
        b.Layout = layout;
        b.NormalColor = colour;
        b.HoverColor = Color32.Lerp(colour, Color32.White, 0.18f);
        b.PressedColor = Color32.Lerp(colour, Color32.Black, 0.22f);
        b.GameObject.AddChild("caption").AddBehaviour(new Label { Text = caption, FontSize = 44f, Bold = true });
        b.AddListener(ui.OnIngameUI);
        b.AddListener(click);
        return b;
    }

    /// <summary>
    /// A control-mode button: a square whose picture the in-game UI sets (a tick on the mode in
    /// force, an empty ring on the other), with the mode's icon and name beside it.
    /// </summary>
    private static Button ModeButton(GameObject parent, InGameUIManager ui, string name, string icon, string caption, RectLayout layout, Action click)
    {
        var b = parent.AddChild(name).AddBehaviour(new Button { CornerRadius = 22f, NormalColor = InterfaceColours.Quiet });
        b.HoverColor = Color32.Lerp(InterfaceColours.Quiet, Color32.White, 0.18f);
        b.PressedColor = Color32.Lerp(InterfaceColours.Quiet, Color32.Black, 0.22f);
        b.Layout = layout;
        Icon(b.GameObject, "icon", icon, RectLayout.At(new(1f, 0.5f), new(16, 0), new(72, 72), new(0f, 0.5f)));
        Text(b.GameObject, "caption", caption, RectLayout.At(new(1f, 0.5f), new(96, 0), new(150, 60), new(0f, 0.5f)), 36f, bold: true);
        b.AddListener(ui.OnIngameUI);
        b.AddListener(click);
        return b;
    }

    private static GameObject Banner(GameObject card, string name, string icon, string text)
    {
        var banner = card.AddChild(name, active: false);
        banner.AddBehaviour(new Panel { Color = new Color32(120, 36, 30, 220), CornerRadius = 18f, Layout = RectLayout.At(new(0.5f, 0f), new(0, 170), new(800, 120), new(0.5f, 0f)) });
        Icon(banner, name + "Icon", icon, RectLayout.At(new(0f, 0.5f), new(24, 0), new(84, 84), new(0f, 0.5f)));
        Text(banner, name + "Text", text, RectLayout.At(new(0f, 0.5f), new(130, 0), new(640, 100), new(0f, 0.5f)), 34f);
        return banner;
    }
}
