/*
 * Boots the tutorial scene in a GameHost and checks it from outside, by object name, by button
 * press and by simulated time. Each test starts with Boot, which makes a host of its own that the
 * test disposes; the helpers then look up the guide or the bus in that host's world. Tests of the
 * driving half must first get through the menu mock-ups, by StartDrive or by clicking them one at
 * a time, and then let the intro run out. Layout checks compare resolved widget rectangles, and
 * course checks compare distances along the bus route, so neither needs a picture.
 */
using System.Numerics;
using System.Reflection;
using Busway.Content.Menu;
using Busway.Content.Tutorial;
using Busway.Engine.Audio;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Input;
using Busway.Engine.Rendering;
using Busway.Engine.Scenes;
using Busway.Engine.Widgets;
using Busway.Game.Scenes;
using Busway.Game.Tutorial;
using Busway.Vehicle;

namespace Busway.Tests.Content.Tutorial;

/// <summary>The "Tutorial" scene as built: its wiring, its screens, its course and its look.</summary>
public class TutorialSceneTests
{
    internal static GameHost Boot()
    {
        // The input mode is static and outlives a host, so it is set before every boot; otherwise
        // a mode left by an earlier test would decide which driving controls this scene offers.
        VehicleController.InputMode = MobileInputMode.TouchButtons;
        // A step of 0.02 s makes 50 frames a second of game time, the figure that the
        // frame-counting loop in the barrier test relies on.
        var host = new GameHost(new BuildList(new[] { MenuScenes.Launch, TutorialScene.Definition, MenuScenes.MainMenu }), frameDelta: 0.02f);
        host.Boot(SceneNames.Tutorial);
        return host;
    }

    private static TutorialManager Guide(GameHost host) => host.World.FindBehaviour<TutorialManager>()!;
    private static TutorialDrive Drive(GameHost host) => host.World.FindBehaviour<TutorialDrive>()!;
    private static string Hint(GameHost host) => Guide(host).welcomeText!.Text;

    /// <summary>Every button the player could press right now.</summary>
    private static string[] Pressable(GameHost host) => host.World.FindBehaviours<Button>()
        .Select(b => b.GameObject.Name).Where(host.CanClick).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Leaves the host just inside the driving half: the presses go in order because each mock-up's
    /// button leads to the next, and the extra 0.1 s (five frames) carries the clock clearly past
    /// the end of the intro.
    /// </summary>
    private static void StartDrive(GameHost host)
    {
        foreach (var press in TutorialAutoplay.MenuPresses) host.Click(press);
        host.RunSeconds(TutorialManager.DriveIntroGameSeconds + 0.1f);
    }

    [Fact]
    public void EveryReferenceOfTheGuideAndTheBus_IsAnObjectNamedAfterItsField()
    {
        using var host = Boot();
        var guide = Guide(host);
        // Reflection brings a newly added public field under this rule by itself. The rule is
        // strict: a field holding anything but a GameObject or a Behaviour, a number for instance,
        // comes out as null below and fails as not set.
        foreach (var field in typeof(TutorialManager).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = field.GetValue(guide);
            var obj = value switch
            {
                GameObject g => g,
                Behaviour b => b.GameObject,
                _ => null,
            };
            Assert.True(obj is not null, $"{field.Name} is not set");
            // The driving camera keeps the vehicle package's name, by which the game finds it everywhere.
            Assert.Equal(field.Name == nameof(TutorialManager.driveCamera) ? VehicleCamera.ObjectName : field.Name, obj!.Name);
        }

        var controller = Drive(host).Controller;
        // The bus controller and the guide must refer to the same instances, hence Same and not a
        // comparison of names: a second panel with the right name would pass by name and still
        // never react.
        Assert.Same(guide, controller.tm);
        Assert.Same(Drive(host).Bus, controller.player);
        Assert.Same(guide.driveControlsPanel, controller.driveControlsPanel);
        Assert.Equal("animCamera", controller.animCamera!.Name);
        Assert.Equal("stageClearConfetti", controller.stageClearConfetti!.Name);
        var loader = guide.GameObject.GetRequiredBehaviour<LoadingScreenManager>();
        Assert.NotNull(loader.loadingScreen);
        Assert.NotNull(loader.slider);
    }

    [Fact]
    public void MockUps_OfferOnlyTheControlTheHintNames_AndTheLastOneStartsTheDrive()
    {
        using var host = Boot();
        var guide = Guide(host);
        var expected = new[]
        {
            ("OnMainMenuPlay", "Click Play to Select Game Mode"),
            ("OnBusSelectPlay", "Press Play To Select Your Vehicle"),
            ("OnModeSelect", "Press Play To Select Your Vehicle"),
            ("OnLevelSelectButton", "Press Play To Select Your Vehicle"),
        };
        // State before the first press: the selection camera is the main one and the menu music
        // plays. Both are checked again after the last press, when they must have changed over.
        Assert.Same(guide.SelectionCamera!.GetBehaviour<Camera>(), Camera.Main(host.World));
        Assert.True(guide.tutorialMenuAudio!.GetRequiredBehaviour<AudioSource>().IsPlaying);
        foreach (var (control, hint) in expected)
        {
            // Comparing the whole array proves that the named control is the only one pressable,
            // so a stray second button fails too. Hint and control are read before the click,
            // since the click moves on to the next mock-up.
            Assert.Equal(new[] { control }, Pressable(host));
            Assert.Equal(hint, Hint(host));
            host.Click(control);
        }

        // Between the last press and the end of the intro no button may be pressable, though
        // camera and music have already switched to the drive. The driving controls are looked for
        // only after the intro time has run.
        Assert.Empty(Pressable(host));
        Assert.Same(guide.driveCamera!.GetBehaviour<Camera>(), Camera.Main(host.World));
        Assert.False(guide.tutorialMenuAudio.GetRequiredBehaviour<AudioSource>().IsPlaying);
        Assert.True(guide.inGameTutorialAudio!.GetRequiredBehaviour<AudioSource>().IsPlaying);

        host.RunSeconds(TutorialManager.DriveIntroGameSeconds + 0.1f);
        Assert.Contains("acceleratorButton", Pressable(host));
        Assert.Contains("ArrowButton", Pressable(host));
        Assert.Contains("WheelButton", Pressable(host));
    }

    /// <summary>
    /// Three window shapes: the common 16:9, a much wider one of about 2.37:1, and a nearly square
    /// 5:4, where widgets anchored to different edges move closest together or furthest apart.
    /// </summary>
    public static TheoryData<float, float> Screens => new() { { 1920, 1080 }, { 2560, 1080 }, { 1280, 1024 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void EachHand_PointsAtTheControlItNames_OnAnyWindowShape(float width, float height)
    {
        using var host = Boot();
        // The size is set before the drive starts, so the rectangles resolved below are those of
        // this window shape and not of the default one.
        host.World.Input.ScreenSize = new Vector2(width, height);
        StartDrive(host);
        var widgets = host.World.Widgets;
        var named = new Dictionary<string, string>
        {
            ["hand1"] = "acceleratorButton",
            ["hand2"] = DrivingControls.BrakeName,
            ["hand3"] = "ArrowButton",
            ["hand4"] = "WheelButton",
        };
        foreach (var (handName, controlName) in named)
        {
            var hand = host.Find(handName)!.GetRequiredBehaviour<PointingHand>();
            var control = host.Find(controlName)!.GetRequiredBehaviour<Button>();
            Assert.Same(control, hand.Target);

            // The resting place is resolved against the canvas, which keeps the result independent
            // of the moment at which the hand is looked at.
            var rect = hand.Rest.Resolve(widgets.Canvas);
            var target = widgets.RectOf(control);
            var dir = TutorialPictures.ScreenVector(hand.Direction);
            // The fingertip is the middle of the hand's edge on its pointing side; just past it lies the control.
            var tip = rect.Center + dir * new Vector2(rect.Width, rect.Height) * 0.5f;
            // Example: a hand pointing right, 100 wide and centred at x = 200, has its tip at 250;
            // the probe then lies the designed gap plus 2 units further right and must fall inside
            // the control. A gap grown by more than those 2 units fails.
            var justPast = tip + dir * (TutorialScene.HandGap + 2f);
            Assert.True(target.Contains(justPast), $"{handName} at {rect} points {hand.Direction} past {target} of {controlName}");
            Assert.False(Overlap(rect, target), $"{handName} covers {controlName}");
        }
    }

    [Fact]
    public void TheHint_IsDrawnOverEverything_AndHidesNoControl_InEitherHalf()
    {
        using var host = Boot();
        var guide = Guide(host);
        var widgets = host.World.Widgets;
        var hintCanvas = guide.textPanel!.Parent!.GetRequiredBehaviour<Canvas>();
        // Inactive canvases count as well, because one that is hidden now may be shown later over
        // the hint. An equal sort order fails too; the loading canvas alone is exempt.
        foreach (var canvas in host.World.FindBehaviours<Canvas>(includeInactive: true))
            if (canvas != hintCanvas && canvas.GameObject.Name != "LoadingCanvas")
                Assert.True(canvas.SortOrder < hintCanvas.SortOrder, $"{canvas.GameObject.Name} draws over the hint");
        var panel = guide.textPanel.GetRequiredBehaviour<Panel>();
        Assert.True(panel.Color.A >= 200, "the hint's card lets the scene show through");
        Assert.True(guide.welcomeText!.FontSize >= 40f && guide.welcomeText.Bold);

        // Reads the hint's rectangle afresh on each call, so it applies to the screen as it stands
        // at that moment. Each name must belong to an object with a widget, or the lookup itself
        // fails the test.
        void HidesNothing(IEnumerable<string> names)
        {
            var hint = widgets.RectOf(panel);
            foreach (var name in names)
            {
                var widget = host.Find(name)!.GetBehaviour<Widget>()!;
                Assert.False(Overlap(hint, widgets.RectOf(widget)), $"the hint covers {name}");
            }
        }

        // Every control of the four mock-ups, shown or leading on.
        var samples = new[] { guide.MainMenuSample!, guide.BusSelectionSample!, guide.ModeSelectSample!, guide.LevelSelectSample! };
        var buttons = new List<Button>();
        foreach (var sample in samples) sample.GetBehavioursInChildren(buttons, includeInactive: true);
        // Guards the loop below against passing for want of anything to check, should the mock-ups
        // be restructured and the search come back nearly empty.
        Assert.True(buttons.Count > 25);
        foreach (var press in TutorialAutoplay.MenuPresses)
        {
            // The filter runs anew before each press, so only the buttons of the mock-up then on
            // screen are compared, including those that are visible but cannot be pressed.
            HidesNothing(buttons.Where(b => b.GameObject.ActiveInHierarchy).Select(b => b.GameObject.Name));
            host.Click(press);
        }

        host.RunSeconds(TutorialManager.DriveIntroGameSeconds + 0.1f);
        Assert.True(guide.textPanel.ActiveInHierarchy);
        HidesNothing(new[]
        {
            "acceleratorButton", DrivingControls.BrakeName, DrivingControls.HandbrakeName, DrivingControls.LeftName,
            DrivingControls.RightName, DrivingControls.WheelName, "ArrowButton", "WheelButton", "SteeringCaption", "hand1", "hand2", "hand3", "hand4",
        });
        // Nor does the banner cover the hint: it shows across the top middle of the screen.
        var size = WidgetSystem.ReferenceSize;
        // The band spans 35% to 65% of the width and the top 12% of the height; on a reference
        // screen of 1000 by 500 that would be x 350 to 650 and y 0 to 60.
        Assert.False(Overlap(widgets.RectOf(panel), new UiRect(size.X * 0.35f, 0, size.X * 0.3f, size.Y * 0.12f)), "the hint sits in the banner's band");
    }

    [Fact]
    public void TheCourse_MeetsTheStepsInAFirstDriversOrder_AndEachWaypointLeavesWithItsZone()
    {
        using var host = Boot();
        var drive = Drive(host);
        // Projects an object onto the bus route and returns how far along it lies, which turns
        // "before" and "behind" into a comparison of two numbers even where the road bends.
        float At(string name) => drive.BusRoute.Project(host.Find(name)!.Transform.Position).Distance;
        var start = drive.BusRoute.Project(drive.Bus.Transform.Position).Distance;
        var half = drive.Bus.Tuning.BodySize.Z / 2f;

        // Reverse behind the bus, brake ahead of it, both inside the walled start area.
        Assert.True(At("Sequence3") < start - half, "the reverse waypoint is behind the bus");
        // Adding half the body length to the bus's position gives its front, so the 12 m is clear
        // road ahead of the bumper. The next check likewise leaves 8 m beyond half a bus between
        // the brake waypoint and the wall.
        Assert.True(At("Sequence2") > start + half + 12f, "the brake waypoint leaves room to speed up");
        Assert.True(At("StartingAreaWall") > At("Sequence2") + half + 8f, "no room to stop before the barrier");
        var order = new[] { "StartingAreaWall", "Sequence4", "Sequence5", "Sequence6", TutorialScene.FinishName };
        for (var i = 1; i < order.Length; i++)
            Assert.True(At(order[i - 1]) < At(order[i]), $"{order[i - 1]} comes before {order[i]}");
        Assert.Equal("LevelComplete", host.Find(TutorialScene.FinishName)!.Tag);

        // The numbering is offset by one: Waypoint1 hangs under Sequence2, and so on up to
        // Waypoint5 under Sequence6. As a child, a waypoint vanishes together with its zone and
        // needs no clearing of its own.
        for (var k = 1; k <= 5; k++)
            Assert.Same(host.Find($"Sequence{k + 1}"), host.Find($"Waypoint{k}")!.Parent);

        // Traffic runs both ways past the traffic step.
        var cars = drive.Traffic.Cars;
        Assert.Contains(cars, c => c.Lane.Forward);
        Assert.Contains(cars, c => !c.Lane.Forward);
        Assert.All(cars, c => Assert.Equal("Traffic", c.GameObject.Tag));
    }

    [Fact]
    public void FlooringTheAccelerator_TheBusStaysPutBehindTheMenus_ThenTheBarrierKeepsItInTheStartArea()
    {
        using var host = Boot();
        var drive = Drive(host);
        var start = drive.Bus.Transform.Position;
        // The key is held for far longer than the test runs, so the accelerator is down both
        // behind the menus and throughout the drive.
        host.HoldKey(Key.W, 1000f);
        host.RunSeconds(5f);
        Assert.True(Vector3.Distance(start, drive.Bus.Transform.Position) < 0.05f, "the bus drove off behind the mock-ups");

        StartDrive(host);
        var furthest = 0f;
        // 2000 frames of 0.02 s make 40 s of driving. The furthest point is taken frame by frame,
        // since a bus that broke through and was then put back would look innocent at the end.
        for (var i = 0; i < 40 * 50; i++)
        {
            host.Frame();
            furthest = MathF.Max(furthest, drive.BusRoute.Project(drive.Bus.Transform.Position).Distance);
        }
        // The brake waypoint being gone shows that the bus did get going; without this, a bus that
        // never moved would satisfy the barrier check as well.
        Assert.True(host.Find("Sequence2") is null, "the bus never reached the brake waypoint");
        Assert.True(host.World.FindObject("StartingAreaWall") is not null);
        // Compares the bus's front, not its centre, with the gate, and allows 0.6 m for contact
        // with the barrier.
        Assert.True(furthest + drive.Bus.Tuning.BodySize.Z / 2f < TutorialCourse.Gate + 0.6f, $"the bus got to {furthest:0.0} m, through the barrier");
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one from x 0 to 10
    /// and another starting at 10 are apart.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
