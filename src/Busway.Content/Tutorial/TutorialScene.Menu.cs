/*
 * Builds the part of the tutorial that imitates the game's menus and fills the guide's fields with
 * it. BuildMenuHalf first sets up a showroom with a turning bus and its own camera, then a
 * background canvas, then a canvas with four screens, of which only the main one starts active. On
 * each screen one LeadOn button is given a TutorialManager handler, which is how a press reaches
 * the guide; the ShownOnly buttons are given none. Disc and Dress make the showroom's models, and
 * Dress also serves the bus and the traffic cars of the practice drive.
 */
using System.Globalization;
using System.Numerics;
using Busway.Content.Menu;
using Busway.Content.Procedural;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Rendering;
using Busway.Engine.Scenes;
using Busway.Engine.Widgets;
using Busway.Game.Level;
using Busway.Game.Scenes;
using Busway.Game.Tutorial;

namespace Busway.Content.Tutorial;

// The menu half: the showroom behind, the backdrop veil, and the four mock-up screens. Each
// mock-up shows the real screen's controls; only the one the hint names leads on.
public static partial class TutorialScene
{
    /// <summary>Where the showroom stands, far from the drive.</summary>
    public static readonly Vector3 ShowroomAt = new(-700f, 0f, -500f);

    public const string SampleCanvasName = "SampleCanvas";

    private static void BuildMenuHalf(Scene scene, TutorialManager guide)
    {
        Showroom(scene, guide);

        // The menus' background picture; like the real menu, it makes way for the showroom on the bus selection.
        var bg = scene.Create(nameof(TutorialManager.BGCanvas));
        bg.AddBehaviour(new Canvas { SortOrder = 4 });
        var picture = bg.AddChild("BGImage");
        picture.AddBehaviour(new Image { Picture = MenuPictures.Get(MenuPictures.Background), PreserveAspect = false, BlocksPointer = false });
        guide.BGCanvas = bg;

        // The screens have a canvas of their own, one step in front of the background's 4, so
        // hiding the background picture does not touch them.
        var canvas = scene.Create(SampleCanvasName);
        canvas.AddBehaviour(new Canvas { SortOrder = 5 });
        guide.MainMenuSample = MainSample(canvas, guide);
        guide.BusSelectionSample = BusSample(canvas, guide);
        guide.ModeSelectSample = ModeSample(canvas, guide);
        guide.LevelSelectSample = LevelSample(canvas, guide);
        // This comes last because it needs the finished bus selection screen; before BusSample has
        // run, the guide's field is not yet set. It sits on the canvas and not on the picture it
        // hides, so the object that carries it stays active.
        bg.AddBehaviour(new HiddenWhile { Target = picture, While = guide.BusSelectionSample });
    }

    private static void Showroom(Scene scene, TutorialManager guide)
    {
        var room = scene.Create("Showroom");
        room.Transform.Position = ShowroomAt;
        var floor = room.AddChild("ShowroomFloor");
        Render(floor, Disc("ShowroomFloor", 40f, 0.05f, new Color32(40, 44, 58)));
        var turntable = room.AddChild("turntable");
        // The heights stack up: the floor disc is 0.05 thick, the turntable stands on top of it,
        // and the bus stands 0.25 higher on the turntable's upper face, 0.3 above the room's
        // origin. Changing a disc's thickness means changing the position of what stands on it.
        turntable.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        turntable.AddBehaviour(new RotatePlatform { rotateSpeed = 16f });
        Render(turntable, Disc("Turntable", 10.5f, 0.25f, new Color32(150, 154, 166)), isStatic: false);
        // A child of the turntable, so it turns along without any code of its own.
        var bus = turntable.AddChild("ShowroomBus");
        bus.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        Dress(bus, BusModels.Get(PracticeBusModel));

        var pivot = room.AddChild("SelectionCameraPivot");
        // The pivot stands on the turntable's axis and the camera hangs from it, so turning the
        // pivot carries the camera round the bus at a constant distance.
        pivot.AddBehaviour(new RotateCamera { rotateSpeed = 3f });
        var eye = pivot.AddChild(nameof(TutorialManager.SelectionCamera));
        eye.Transform.LocalPosition = new Vector3(0f, 4.2f, -17f);
        // LookAt takes a world position, hence ShowroomAt, and must follow the line that places
        // the camera, since the direction depends on it. The camera is 4.2 up and 17 back and aims
        // at height 1.6, so it looks down by about 9 degrees.
        eye.Transform.LookAt(ShowroomAt + new Vector3(0f, 1.6f, 0f));
        eye.AddBehaviour(new Camera { Depth = 5f, FieldOfView = 50f, ClearColor = new Color32(30, 30, 44) });
        guide.SelectionCamera = eye;
    }

    /// <summary>The menus' header: a dark band with the cash box.</summary>
    private static void Header(GameObject screen)
    {
        // Both anchors lie on the top edge, which alone would give a band of no height; the bottom
        // inset of -110 pushes its lower edge 110 down.
        var header = MenuKit.Box(screen, "header", RectLayout.Stretch(new Vector2(0, 0), new Vector2(1, 0), bottom: -110), new Color32(10, 14, 26, 200));
        header.BlocksPointer = false;
        var cash = MenuKit.Box(header.GameObject, "cashBox", RectLayout.At(new Vector2(1f, 0.5f), new Vector2(-30, 0), new Vector2(360, 76), new Vector2(1f, 0.5f)),
            new Color32(0, 0, 0, 120), 38f);
        MenuKit.Picture(cash.GameObject, "coin", MenuPictures.Get(MenuPictures.Coin), RectLayout.At(new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(60, 60), new Vector2(0f, 0.5f)));
        // The amount is a fixed text, not the player's money. The left inset of 84 clears the
        // coin, which starts at 12 and is 60 wide, and leaves 12 between them.
        MenuKit.Text(cash.GameObject, "cash", "0", RectLayout.Stretch(Vector2.Zero, Vector2.One, left: 84, right: 24), 46f, bold: true, align: TextAlign.Right);
    }

    private static RectLayout BackLayout => RectLayout.At(new Vector2(0f, 1f), new Vector2(60, -50), new Vector2(260, 100), new Vector2(0f, 1f));

    /// <summary>
    /// Anchored at the top centre: y is the distance down from the top of the screen, so titles
    /// must start below the header's 110.
    /// </summary>
    private static RectLayout TitleLayout(float y, float height) => RectLayout.At(MenuKit.Top, new Vector2(0, y), new Vector2(1400, height), MenuKit.Top);

    private static GameObject MainSample(GameObject canvas, TutorialManager guide)
    {
        var screen = MenuKit.Screen(canvas, nameof(TutorialManager.MainMenuSample), active: true);
        Header(screen);
        MenuKit.Text(screen, "title", "BUSWAY", TitleLayout(170, 180), 160f, bold: true);
        MenuKit.Text(screen, "tagline", "Drive the route. Beat the clock.", TitleLayout(350, 70), 44f, color: InterfaceColours.TextSoft);
        // A LeadOn button is named after the guide's method that it calls, here and on the other
        // screens, so renaming the method renames the object too.
        TutorialKit.LeadOn(screen, nameof(TutorialManager.OnMainMenuPlay), "Play", RectLayout.Centered(520, 130, 0, 60), guide.OnMainMenuPlay, InterfaceColours.Accent, 64f);
        TutorialKit.ShownOnly(screen, "SampleDailyReward", "Daily Reward", RectLayout.Centered(520, 100, 0, 210), InterfaceColours.Go);
        // Settings and Quit are 250 wide and centred 135 either side of the middle, which leaves
        // 20 between them and lines their outer edges up with the 520 wide buttons above.
        TutorialKit.ShownOnly(screen, "SampleSettings", "Settings", RectLayout.Centered(250, 90, -135, 325), InterfaceColours.Quiet, 40f);
        TutorialKit.ShownOnly(screen, "SampleQuit", "Quit", RectLayout.Centered(250, 90, 135, 325), InterfaceColours.Quiet, 40f);
        return screen;
    }

    /// <summary>The bus selection over the showroom: browse arrows, the name plate, the rating bars, and Drive.</summary>
    private static GameObject BusSample(GameObject canvas, TutorialManager guide)
    {
        var screen = MenuKit.Screen(canvas, nameof(TutorialManager.BusSelectionSample), active: false);
        Header(screen);
        TutorialKit.ShownOnly(screen, "SamplePrevious", "<", RectLayout.At(new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(120, 160), new Vector2(0f, 0.5f)), InterfaceColours.Quiet, 80f);
        TutorialKit.ShownOnly(screen, "SampleNext", ">", RectLayout.At(new Vector2(1f, 0.5f), new Vector2(-60, 0), new Vector2(120, 160), new Vector2(1f, 0.5f)), InterfaceColours.Quiet, 80f);

        var plate = MenuKit.Box(screen, "namePlate", RectLayout.At(MenuKit.Bottom, new Vector2(0, -180), new Vector2(820, 150), MenuKit.Bottom), MenuKit.Card, 24f).GameObject;
        // The name and the ratings below are typed in here, while the showroom's model follows
        // PracticeBusModel; a different starter bus means changing these by hand.
        MenuKit.Text(plate, "busName", "City Bus", RectLayout.At(MenuKit.Top, new Vector2(0, 12), new Vector2(760, 80), MenuKit.Top), 60f, bold: true);
        MenuKit.Text(plate, "busFigures", "Owned", RectLayout.At(MenuKit.Top, new Vector2(0, 92), new Vector2(760, 46), MenuKit.Top), 34f, color: InterfaceColours.TextSoft);

        var ratings = MenuKit.Box(screen, "ratings", RectLayout.At(new Vector2(1f, 0f), new Vector2(-220, 150), new Vector2(520, 420), new Vector2(1f, 0f)), MenuKit.Card, 24f).GameObject;
        var rows = new (string caption, Color32 color, float value)[]
        {
            ("Top speed", new(240, 90, 60), 95f / 150f),
            ("Acceleration", InterfaceColours.Accent, 0.5f),
            ("Handling", new(70, 170, 240), 0.6f),
            ("Grip", new(120, 200, 90), 0.6f),
            ("Health", new(220, 80, 150), 0.5f),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            // Each row takes 76: a caption 36 high, then its bar 40 below the row's top. The fifth
            // row starts at 334 and its bar ends at 396, inside the card's 420; a sixth would run
            // out of it.
            var y = 30 + i * 76;
            MenuKit.Text(ratings, $"rating{i}", rows[i].caption, RectLayout.At(Vector2.Zero, new Vector2(30, y), new Vector2(460, 36), Vector2.Zero),
                30f, align: TextAlign.Left, color: InterfaceColours.TextSoft);
            MenuKit.Bar(ratings, $"bar{i}", RectLayout.At(Vector2.Zero, new Vector2(30, y + 40), new Vector2(460, 22), Vector2.Zero), rows[i].color)
                .SetValueWithoutNotify(rows[i].value);
        }

        TutorialKit.LeadOn(screen, nameof(TutorialManager.OnBusSelectPlay), "Play", RectLayout.At(new Vector2(1f, 1f), new Vector2(-60, -50), new Vector2(340, 110), new Vector2(1f, 1f)),
            guide.OnBusSelectPlay, InterfaceColours.Accent, 56f);
        TutorialKit.ShownOnly(screen, "SampleBusBack", "Back", BackLayout, InterfaceColours.Quiet);
        return screen;
    }

    private static GameObject ModeSample(GameObject canvas, TutorialManager guide)
    {
        var screen = MenuKit.Screen(canvas, nameof(TutorialManager.ModeSelectSample), active: false);
        Header(screen);
        MenuKit.Text(screen, "title", "Choose a mode", TitleLayout(170, 110), 80f, bold: true);
        // The button's own caption is empty because two texts of different sizes are laid over it
        // as children; the whole card is the button.
        var racing = TutorialKit.LeadOn(screen, nameof(TutorialManager.OnModeSelect), "", RectLayout.Centered(720, 380, 0, 40), guide.OnModeSelect, InterfaceColours.Accent);
        MenuKit.Text(racing.GameObject, "caption", "Racing", RectLayout.At(MenuKit.Top, new Vector2(0, 70), new Vector2(700, 110), MenuKit.Top), 84f, bold: true);
        MenuKit.Text(racing.GameObject, "detail", "Reach the finish through traffic before the clock runs out",
            RectLayout.At(MenuKit.Top, new Vector2(0, 210), new Vector2(620, 120), MenuKit.Top), 36f);
        TutorialKit.ShownOnly(screen, "SampleModeBack", "Back", BackLayout, InterfaceColours.Quiet);
        return screen;
    }

    /// <summary>The level grid of a new player: level 1 open, the rest locked.</summary>
    private static GameObject LevelSample(GameObject canvas, TutorialManager guide)
    {
        var screen = MenuKit.Screen(canvas, nameof(TutorialManager.LevelSelectSample), active: false);
        Header(screen);
        MenuKit.Text(screen, "title", "Choose a level", TitleLayout(150, 100), 76f, bold: true);
        const int columns = 6;
        const float tile = 180f, gap = 40f;
        var open = MenuPictures.Get(MenuPictures.LevelOpen);
        var locked = MenuPictures.Get(MenuPictures.LevelLocked);
        for (var level = 1; level <= Busway.Game.State.Levels.Count; level++)
        {
            // Levels count from 1 but cells from 0, hence the subtraction. Level 8 gives column 1
            // and row 1.
            var column = (level - 1) % columns;
            var row = (level - 1) / columns;
            // Columns are centred on the screen: with a pitch of 220, column 0 lies at -550 and
            // column 5 at 550. Rows are centred on the second one, at -210, 10 and 230, so the
            // grid is balanced for three rows and further ones go on downwards.
            var place = RectLayout.Centered(tile, tile, (column - (columns - 1) / 2f) * (tile + gap), (row - 1) * (tile + gap) + 10f);
            var number = level.ToString(CultureInfo.InvariantCulture);
            // Only level 1 gets the guide's handler. Both kinds come back as the same type of
            // button, so the look is set once below for open and locked tiles alike.
            var button = level == 1
                ? TutorialKit.LeadOn(screen, nameof(TutorialManager.OnLevelSelectButton), "", place, guide.OnLevelSelectButton, Color32.White)
                : TutorialKit.ShownOnly(screen, $"SampleLevel{number}", "", place, Color32.White);
            button.Transparent = true;
            button.Picture = level == 1 ? open : locked;
            MenuKit.Text(button.GameObject, "number", number, RectLayout.Stretch(new Vector2(0f, 0.7f), new Vector2(1f, 0.95f)), 44f, bold: true);
        }
        // Unlike on the main and bus screens, Play does nothing for the guide here; it is the
        // level 1 tile that leads on.
        TutorialKit.ShownOnly(screen, "SamplePlayGame", "Play", RectLayout.At(new Vector2(1f, 1f), new Vector2(-60, -50), new Vector2(340, 110), new Vector2(1f, 1f)),
            InterfaceColours.Accent, 56f);
        TutorialKit.ShownOnly(screen, "SampleLevelBack", "Back", BackLayout, InterfaceColours.Quiet);
        return screen;
    }

    /// <summary>
    /// The cylinder rises from y 0 to its height, so a disc's origin is at the centre of its
    /// underside and its position says what it stands on.
    /// </summary>
    private static MeshData Disc(string name, float radius, float height, Color32 color)
    {
        var mesh = new MeshBuilder();
        mesh.AddCylinder(Vector3.Zero, new Vector3(0f, height, 0f), radius, 64, color);
        return mesh.Build(name);
    }

    /// <summary>Puts a bus model's body and wheels on an object (the showroom's, or the practice bus's look).</summary>
    private static List<(GameObject wheel, WheelMount mount)> Dress(GameObject model, VehicleModel vehicle)
    {
        Render(model, vehicle.Body, isStatic: false);
        var wheels = new List<(GameObject, WheelMount)>();
        // The wheels share one mesh and differ only in their mounts, whose positions are taken
        // relative to the model object. Each wheel is returned with its mount: the practice bus
        // uses the pairs to tell WheelLook which wheels are on axle 0 and which are on the left,
        // while the showroom ignores them.
        for (var w = 0; w < vehicle.Wheels.Count; w++)
        {
            var wheel = model.AddChild($"wheel{w}");
            wheel.Transform.LocalPosition = vehicle.Wheels[w].Position;
            Render(wheel, vehicle.Wheel, isStatic: false);
            wheels.Add((wheel, vehicle.Wheels[w]));
        }
        return wheels;
    }
}
