/*
 * Builds the widgets shown over the practice drive and hands them to the objects that use them.
 * BuildDriveHud makes one canvas with one panel, fills it with the driving controls, the two
 * steering buttons and the pointing hands, and stores on the TutorialManager what the guide needs.
 * It also gives the notice to the drive's boundary, and the guide and panel to its controller, so
 * the TutorialDrive must already hold both. Presses on the steering buttons and the accelerator
 * call the guide's methods. Each hand is made after its target, because Hand reads the target's
 * layout.
 */
using System.Numerics;
using Busway.Content.Menu;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Scenes;
using Busway.Engine.Widgets;
using Busway.Game.Tutorial;
using Busway.Vehicle;

namespace Busway.Content.Tutorial;

// The drive's screen: the vehicle package's driving controls, the steering choice, and the
// hands that point at them.
public static partial class TutorialScene
{
    public const float HandSize = 150f;
    /// <summary>
    /// Space left between the hand and its target, in units of the reference screen and not window
    /// pixels, as is HandSize.
    /// </summary>
    public const float HandGap = 8f;
    public const string BackOnTheRoadName = "backOnTheRoad";
    public const string BackOnTheRoadText = "Keep to the roads: back to your last waypoint";

    /// <summary>
    /// The whole reference screen, in which Hand resolves a target's layout without needing the
    /// real window size.
    /// </summary>
    private static readonly UiRect Reference = new(0, 0, WidgetSystem.ReferenceSize.X, WidgetSystem.ReferenceSize.Y);

    private static void BuildDriveHud(Scene scene, TutorialManager guide, TutorialDrive drive)
    {
        var canvas = scene.Create("DrivingCanvas");
        // Order 10 puts the controls in front of the menu canvases, which use 4 and 5.
        canvas.AddBehaviour(new Canvas { SortOrder = 10, Navigable = false });
        var panel = canvas.AddChild(nameof(TutorialManager.driveControlsPanel));
        var controls = DrivingControls.Build(panel);
        guide.driveControlsPanel = panel;

        var accelerator = controls.Accelerator!;
        // The button already exists when Build returns, so it is renamed here to match the guide's
        // field; the mode buttons and hands get such names when they are created.
        accelerator.GameObject.Name = nameof(TutorialManager.acceleratorButton);
        accelerator.AddListener(guide.ONAccelerator);
        guide.acceleratorButton = accelerator.GameObject;

        // The steering choice, left of the screen above the steering controls.
        var left = new Vector2(0f, 0.5f);
        // The two buttons are 150 wide at x 40 and 210, so 20 apart and 320 across together, the
        // width of the caption; moving or resizing one means changing the caption too.
        var arrows = ModeButton(panel, nameof(TutorialManager.ArrowButton), RectLayout.At(left, new Vector2(40, -170), new Vector2(150, 150)), guide.OnArrowsButton);
        Icon(arrows.GameObject, "left", ControlPictures.ArrowLeft, RectLayout.Stretch(new Vector2(0.04f, 0.2f), new Vector2(0.5f, 0.8f)));
        Icon(arrows.GameObject, "right", ControlPictures.ArrowRight, RectLayout.Stretch(new Vector2(0.5f, 0.2f), new Vector2(0.96f, 0.8f)));
        // The caption goes with the choice when the guide puts it away.
        MenuKit.Text(arrows.GameObject, "SteeringCaption", "STEERING", RectLayout.At(Vector2.Zero, new Vector2(0, -8), new Vector2(320, 50), new Vector2(0f, 1f)), 34f, bold: true);
        var wheel = ModeButton(panel, nameof(TutorialManager.WheelButton), RectLayout.At(left, new Vector2(210, -170), new Vector2(150, 150)), guide.OnWheelControllerButton);
        Icon(wheel.GameObject, "wheel", ControlPictures.Wheel, RectLayout.Stretch(new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.9f)));
        panel.AddBehaviour(new ModeButtonsLook { Arrows = arrows, Wheel = wheel });
        guide.ArrowButton = arrows.GameObject;
        guide.WheelButton = wheel.GameObject;

        guide.hand1 = Hand(panel, nameof(TutorialManager.hand1), accelerator, PointDirection.Down, shown: false);
        guide.hand2 = Hand(panel, nameof(TutorialManager.hand2), controls.Brake!, PointDirection.Down, shown: false);
        // These two start shown, so the steering choice is what the panel points at first. They
        // stand below the buttons because the caption takes the space above.
        guide.hand3 = Hand(panel, nameof(TutorialManager.hand3), arrows, PointDirection.Up, shown: true);
        guide.hand4 = Hand(panel, nameof(TutorialManager.hand4), wheel, PointDirection.Up, shown: true);

        var back = MenuKit.Box(panel, BackOnTheRoadName, RectLayout.At(new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(900, 100), new Vector2(0.5f, 0.5f)),
            new Color32(160, 50, 40, 235), 22f).GameObject;
        MenuKit.Text(back, "backOnTheRoadText", BackOnTheRoadText, RectLayout.Fill, 40f, bold: true);
        back.SetActive(false);
        drive.Boundary.Notice = back;

        drive.Controller.tm = guide;
        drive.Controller.driveControlsPanel = panel;
    }

    private static Button ModeButton(GameObject parent, string name, RectLayout layout, Action onClick)
    {
        var button = parent.AddChild(name).AddBehaviour(new Button { Layout = layout, CornerRadius = 24f, NormalColor = ModeButtonsLook.NotChosen });
        button.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// The picture lets the pointer through, so a press on it still reaches the button underneath.
    /// </summary>
    private static void Icon(GameObject parent, string name, TextureData picture, RectLayout layout) =>
        parent.AddChild(name).AddBehaviour(new Image { Picture = picture, Layout = layout, BlocksPointer = false });

    /// <summary>
    /// A hand beside <paramref name="target"/>, its finger towards it: anchored where the target is
    /// anchored, so the two keep together on any window shape.
    /// </summary>
    private static GameObject Hand(GameObject parent, string name, Widget target, PointDirection direction, bool shown)
    {
        // Resolving against the full reference screen is right only for a target whose parent
        // fills that screen, as the panel's does.
        var rect = target.Layout.Resolve(Reference);
        var anchor = target.Layout.AnchorMin;
        var anchorPoint = anchor * WidgetSystem.ReferenceSize;
        var centre = rect.Center;
        // Y grows downwards. For Down, a target with its top at y 800 gives a point at 792 and a
        // pivot on the hand's bottom edge, so the hand covers 642 to 792.
        var (pivot, point) = direction switch
        {
            PointDirection.Down => (new Vector2(0.5f, 1f), new Vector2(centre.X, rect.Y - HandGap)),
            PointDirection.Up => (new Vector2(0.5f, 0f), new Vector2(centre.X, rect.Y + rect.Height + HandGap)),
            PointDirection.Left => (new Vector2(0f, 0.5f), new Vector2(rect.X + rect.Width + HandGap, centre.Y)),
            _ => (new Vector2(1f, 0.5f), new Vector2(rect.X - HandGap, centre.Y)),
        };
        // Layout offsets count from the anchor, so the anchor's own position is taken off the
        // point.
        var rest = RectLayout.At(anchor, point - anchorPoint, new Vector2(HandSize, HandSize), pivot);
        var hand = parent.AddChild(name, shown);
        hand.AddBehaviour(new Image { Picture = TutorialPictures.Hand(direction), BlocksPointer = false, Layout = rest });
        hand.AddBehaviour(new PointingHand { Target = target, Direction = direction, Rest = rest });
        return hand;
    }
}
