using System.Numerics;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Input;
using Busway.Engine.Widgets;

namespace Busway.Vehicle;

/// <summary>
/// The on-screen driving controls: accelerator, brake and handbrake on the right; on the left
/// either two arrow buttons or a steering wheel to drag, as <see cref="VehicleController.InputMode"/>
/// says. Every control works with a mouse as with a finger. The player bus reads
/// <see cref="Current"/>, the shown set.
/// </summary>
/// <remarks>
/// On the desktop they are seen only when wanted (<see cref="Visibility"/>): by default they stay
/// out of sight while the keyboard or a pad drives and appear when the mouse presses one of them
/// (the press already counts); they can also be always shown or always off.
/// </remarks>
public sealed class DrivingControls : Behaviour
{
    public const string AcceleratorName = "Accelerator";
    public const string BrakeName = "Brake";
    public const string HandbrakeName = "Handbrake";
    public const string LeftName = "SteerLeft";
    public const string RightName = "SteerRight";
    public const string ArrowsName = "ArrowControls";
    public const string WheelGroupName = "WheelControls";
    public const string WheelName = "SteeringWheel";

    /// <summary>How far the wheel turns each way, degrees.</summary>
    public const float WheelLock = 180f;

    /// <summary>How fast a released wheel turns back to centre, degrees per second.</summary>
    public const float WheelReturnRate = 420f;

    /// <summary>The saved choice of <see cref="Visibility"/> (0 automatic, 1 always shown, 2 off).</summary>
    public const string VisibilityKey = "Controls.TouchControls";

    private static readonly RunLocal<DrivingControls?> RunCurrent = new();
    private bool _revealed;

    private bool _dragging;
    private float _grabPointerAngle;
    private float _grabWheelAngle;

    public Button? Accelerator { get; set; }
    public Button? Brake { get; set; }
    public Button? Handbrake { get; set; }
    public Button? Left { get; set; }
    public Button? Right { get; set; }
    public GameObject? Arrows { get; set; }
    public GameObject? WheelGroup { get; set; }
    public Image? Wheel { get; set; }
    public Image? Knob { get; set; }

    /// <summary>The wheel's turn, degrees, positive clockwise (to the right).</summary>
    public float WheelAngle { get; private set; }

    /// <summary>What the controls ask for this frame.</summary>
    public DriveInput Asked { get; private set; }

    /// <summary>Whether the controls are drawn now (they may still be pressed while out of sight in the automatic mode).</summary>
    public bool Visible { get; private set; }

    public TouchControlsVisibility Visibility { get; private set; }

    /// <summary>The shown controls, if any.</summary>
    public static DrivingControls? Current
    {
        get
        {
            var current = RunCurrent.Value;
            return current.IsAlive() && current.IsActiveAndEnabled ? current : null;
        }
    }

    /// <summary>Puts the controls under <paramref name="panel"/> (an object on a canvas) and returns them.</summary>
    public static DrivingControls Build(GameObject panel)
    {
        var c = panel.AddBehaviour<DrivingControls>();
        var right = new Vector2(1, 1);
        var left = new Vector2(0, 1);
        c.Accelerator = MakeButton(panel, AcceleratorName, ControlPictures.Pedal, right, new(-60, -60), new(170, 270), new(40, 150, 70));
        c.Brake = MakeButton(panel, BrakeName, ControlPictures.BrakePedal, right, new(-260, -60), new(170, 210), new(200, 60, 50));
        c.Handbrake = MakeButton(panel, HandbrakeName, ControlPictures.Knob, right, new(-460, -60), new(130, 130), new(90, 90, 100));

        var arrows = panel.AddChild(ArrowsName);
        c.Arrows = arrows;
        c.Left = MakeButton(arrows, LeftName, ControlPictures.ArrowLeft, left, new(60, -60), new(210, 210), new(40, 90, 170));
        c.Right = MakeButton(arrows, RightName, ControlPictures.ArrowRight, left, new(300, -60), new(210, 210), new(40, 90, 170));

        var wheelGroup = panel.AddChild(WheelGroupName);
        c.WheelGroup = wheelGroup;
        var wheel = wheelGroup.AddChild(WheelName).AddBehaviour<Image>();
        wheel.Picture = ControlPictures.Wheel;
        wheel.Color = new Color32(235, 235, 240, 230);
        wheel.Layout = RectLayout.At(left, new(60, -50), new(380, 380));
        c.Wheel = wheel;
        var knob = wheel.GameObject.AddChild("WheelKnob").AddBehaviour<Image>();
        knob.Picture = ControlPictures.Knob;
        knob.Color = new Color32(255, 190, 40);
        knob.BlocksPointer = false;
        c.Knob = knob;
        c.PlaceKnob();
        c.ShowMode(VehicleController.InputMode);
        return c;
    }

    private static Button MakeButton(GameObject parent, string name, TextureData picture, Vector2 anchor, Vector2 position, Vector2 size, Color32 color)
    {
        var b = parent.AddChild(name).AddBehaviour<Button>();
        b.Layout = RectLayout.At(anchor, position, size);
        b.Picture = picture;
        b.NormalColor = color.WithAlpha(170);
        b.HoverColor = color.WithAlpha(210);
        b.PressedColor = color.WithAlpha(250);
        b.CornerRadius = 24f;
        return b;
    }

    protected override void OnActivate()
    {
        RunCurrent.Value = this;
        Visibility = VisibilityFrom(Prefs.GetInt(VisibilityKey));
        _revealed = false;
    }

    /// <summary>
    /// The saved choice, or <see cref="TouchControlsVisibility.Automatic"/> for a value no game
    /// wrote. A plain switch: the first reflective enum check of a run allocates, and this one
    /// runs as the controls appear mid-drive.
    /// </summary>
    public static TouchControlsVisibility VisibilityFrom(int saved) => (TouchControlsVisibility)saved switch
    {
        TouchControlsVisibility.Shown => TouchControlsVisibility.Shown,
        TouchControlsVisibility.Off => TouchControlsVisibility.Off,
        _ => TouchControlsVisibility.Automatic,
    };

    /// <summary>Changes the choice at once (the settings screen saves it under <see cref="VisibilityKey"/>).</summary>
    public void SetVisibility(TouchControlsVisibility visibility)
    {
        Visibility = visibility;
        _revealed = false;
    }

    protected override void OnDeactivate()
    {
        if (RunCurrent.Value == this) RunCurrent.Value = null;
        _dragging = false;
        WheelAngle = 0f;
        Asked = DriveInput.Idle;
    }

    protected override void OnFrame()
    {
        var mode = VehicleController.InputMode;
        ShowMode(mode);
        var widgets = World.Widgets;
        var pointer = widgets.ToReference(World.Input.PointerPosition);

        var steer = 0f;
        if (mode == MobileInputMode.SteeringWheel) steer = DragWheel(widgets, pointer);
        else
        {
            _dragging = false;
            WheelAngle = 0f;
            if (IsHeld(Left, widgets, pointer)) steer -= 1f;
            if (IsHeld(Right, widgets, pointer)) steer += 1f;
        }
        PlaceKnob();
        Asked = new DriveInput(
            IsHeld(Accelerator, widgets, pointer) ? 1f : 0f,
            IsHeld(Brake, widgets, pointer) ? 1f : 0f,
            steer,
            IsHeld(Handbrake, widgets, pointer));
        UpdateVisibility();
    }

    private void UpdateVisibility()
    {
        var input = World.Input;
        if (input.LastDevice is InputDevice.Keyboard or InputDevice.Gamepad) _revealed = false;
        else if (input.PointerHeld && (Asked != DriveInput.Idle || _dragging)) _revealed = true;
        var visible = Visibility switch
        {
            TouchControlsVisibility.Shown => true,
            TouchControlsVisibility.Off => false,
            _ => _revealed,
        };
        Visible = visible;
        var panel = GameObject.GetBehaviour<Widget>();
        var opacity = visible ? 1f : 0f;
        if (panel is not null && panel.Opacity != opacity) panel.Opacity = opacity;
        var usable = Visibility != TouchControlsVisibility.Off;
        SetUsable(Accelerator, usable);
        SetUsable(Brake, usable);
        SetUsable(Handbrake, usable);
        if (!usable)
        {
            Arrows?.SetActive(false);
            WheelGroup?.SetActive(false);
        }
    }

    private static void SetUsable(Button? b, bool usable)
    {
        if (b.IsAlive() && b.GameObject.ActiveSelf != usable) b.GameObject.SetActive(usable);
    }

    private void ShowMode(MobileInputMode mode)
    {
        var usable = Visibility != TouchControlsVisibility.Off;
        Arrows?.SetActive(usable && mode == MobileInputMode.TouchButtons);
        WheelGroup?.SetActive(usable && mode == MobileInputMode.SteeringWheel);
    }

    private bool IsHeld(Button? b, WidgetSystem widgets, Vector2 pointer) =>
        b.IsAlive() && b.IsActiveAndEnabled && b.Interactable && World.Input.PointerHeld
        && b.State == ButtonState.Pressed && widgets.RectOf(b).Contains(pointer);

    private float DragWheel(WidgetSystem widgets, Vector2 pointer)
    {
        var wheel = Wheel;
        if (!wheel.IsAlive() || !wheel.IsActiveAndEnabled) return 0f;
        var input = World.Input;
        var centre = widgets.RectOf(wheel).Center;
        var pointerAngle = AngleOf(pointer - centre);
        if (input.PointerPressed)
        {
            widgets.HitTest(pointer, out var top);
            if (top == wheel)
            {
                _dragging = true;
                _grabPointerAngle = pointerAngle;
                _grabWheelAngle = WheelAngle;
            }
        }
        if (_dragging && !input.PointerHeld) _dragging = false;

        if (_dragging)
        {
            // Unwrap the turn since the grab so a drag past the bottom keeps its direction.
            var turned = pointerAngle - _grabPointerAngle;
            turned = (turned + 540f) % 360f - 180f;
            var target = Math.Clamp(_grabWheelAngle + turned, -WheelLock, WheelLock);
            // Follow in small steps so a jump across the hub does not flip the wheel.
            WheelAngle = target;
            _grabWheelAngle = WheelAngle;
            _grabPointerAngle = pointerAngle;
        }
        else
        {
            var back = WheelReturnRate * Time.DeltaTime;
            WheelAngle = MathF.Abs(WheelAngle) <= back ? 0f : WheelAngle - MathF.Sign(WheelAngle) * back;
        }
        return WheelAngle / WheelLock;
    }

    /// <summary>Clockwise angle from straight up, degrees, for a vector in screen space (y down).</summary>
    public static float AngleOf(Vector2 v) => MathF.Atan2(v.X, -v.Y) * 180f / MathF.PI;

    private void PlaceKnob()
    {
        if (Knob is null || Wheel is null) return;
        var a = WheelAngle * MathF.PI / 180f;
        const float radius = 0.435f;
        var at = new Vector2(0.5f + MathF.Sin(a) * radius, 0.5f - MathF.Cos(a) * radius);
        Knob.Layout = RectLayout.At(at, Vector2.Zero, new(54, 54), new Vector2(0.5f, 0.5f));
    }
}

/// <summary>When the on-screen driving controls are seen: when the mouse reaches for them, always, or never.</summary>
public enum TouchControlsVisibility
{
    Automatic,
    Shown,
    Off,
}
