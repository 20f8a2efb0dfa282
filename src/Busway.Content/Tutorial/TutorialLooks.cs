using System.Numerics;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Widgets;
using Busway.Game.Scenes;
using Busway.Vehicle;

namespace Busway.Content.Tutorial;

/// <summary>
/// A hand that points at a control: it taps towards it and back, in real time so it keeps
/// tapping while a hint has frozen the drive. <see cref="Target"/> is what it points at.
/// </summary>
public sealed class PointingHand : Behaviour
{
    public const float TapDistance = 18f;
    public const float TapSeconds = 0.9f;

    private Image? _image;

    public Widget? Target { get; set; }
    public PointDirection Direction { get; set; }

    /// <summary>Where the hand rests between taps, just short of its target.</summary>
    public RectLayout Rest { get; set; }

    protected override void OnCreate() => _image = GameObject.GetBehaviour<Image>();

    protected override void OnLateFrame()
    {
        if (_image is null) return;
        var phase = (float)(Time.RealTime % TapSeconds) / TapSeconds;
        var push = 0.5f - 0.5f * MathF.Cos(phase * MathF.Tau);
        var layout = Rest;
        layout.Position += TutorialPictures.ScreenVector(Direction) * (TapDistance * push);
        _image.Layout = layout;
    }
}

/// <summary>A waypoint marker: the arrow floats up and down over its ring and turns.</summary>
public sealed class WaypointMarker : Behaviour
{
    public GameObject? Arrow { get; set; }

    protected override void OnLateFrame()
    {
        if (!Arrow.IsAlive()) return;
        var t = (float)Time.RealTime;
        Arrow.Transform.LocalPosition = new Vector3(0f, 4.2f + 0.5f * MathF.Sin(t * 2.6f), 0f);
        Arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 1.4f);
    }
}

/// <summary>Confetti raining over the finish: pieces of cloud fall, turn, and start again from the top.</summary>
public sealed class ConfettiRain : Behaviour
{
    public const float Top = 9f;
    public const float Bottom = 0.3f;
    public const float FallSpeed = 1.6f;

    private readonly List<GameObject> _clouds = new();

    public void Add(GameObject cloud) => _clouds.Add(cloud);

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < _clouds.Count; i++)
        {
            var c = _clouds[i];
            var p = c.Transform.LocalPosition;
            p.Y -= FallSpeed * dt * (1f + 0.15f * i);
            if (p.Y < Bottom) p.Y += Top - Bottom;
            c.Transform.LocalPosition = p;
            c.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)Time.GameTime * (0.4f + 0.1f * i));
        }
    }
}

/// <summary>The celebration camera: circles its target at a height, looking at it.</summary>
public sealed class OrbitCamera : Behaviour
{
    public GameObject? Target { get; set; }
    public float Radius { get; set; } = 17f;
    public float Height { get; set; } = 6f;
    public float DegreesPerSecond { get; set; } = 24f;

    private float _angle = 200f;

    protected override void OnLateFrame()
    {
        if (!Target.IsAlive()) return;
        _angle += DegreesPerSecond * Time.DeltaTime;
        var a = _angle * MathF.PI / 180f;
        var centre = Target.Transform.Position;
        Transform.Position = centre + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.Rotation = EulerMath.LookRotation(centre + Vector3.UnitY * 1.5f - Transform.Position, Vector3.UnitY);
    }
}

/// <summary>Lights up the control-mode button of the mode in force, dims the other.</summary>
public sealed class ModeButtonsLook : Behaviour
{
    public static readonly Color32 Chosen = InterfaceColours.Accent.WithAlpha(235);
    public static readonly Color32 NotChosen = InterfaceColours.Quiet.WithAlpha(200);

    public Button? Arrows { get; set; }
    public Button? Wheel { get; set; }

    protected override void OnLateFrame()
    {
        var wheel = VehicleController.InputMode == MobileInputMode.SteeringWheel;
        Paint(Arrows, !wheel);
        Paint(Wheel, wheel);
    }

    private static void Paint(Button? b, bool chosen)
    {
        if (!b.IsAlive()) return;
        var c = chosen ? Chosen : NotChosen;
        b.NormalColor = c;
        b.HoverColor = Color32.Lerp(c, Color32.White, 0.18f);
        b.PressedColor = Color32.Lerp(c, Color32.Black, 0.22f);
    }
}

/// <summary>Turns a bus model's wheels as the vehicle controller's wheels roll and steer.</summary>
public sealed class WheelLook : Behaviour
{
    private readonly List<(GameObject wheel, bool front, bool left)> _wheels = new();

    public VehicleController? Vehicle { get; set; }

    public void Add(GameObject wheel, bool front, bool left) => _wheels.Add((wheel, front, left));

    protected override void OnLateFrame()
    {
        if (!Vehicle.IsAlive()) return;
        var states = Vehicle.Wheels;
        var steer = Vehicle.SteerAngle * MathF.PI / 180f;
        foreach (var (wheel, front, left) in _wheels)
        {
            var index = (front ? 0 : 2) + (left ? 0 : 1);
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, states[index].Spin);
            wheel.Transform.LocalRotation = front ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer) * spin : spin;
        }
    }
}

/// <summary>
/// Keeps the hint where it hides nothing: at the foot of the screen over the menu mock-ups
/// (whose titles fill the top), at the top over the drive (whose controls fill the foot).
/// </summary>
public sealed class HintPlacement : Behaviour
{
    public List<GameObject> MenuScreens { get; } = new();
    public RectLayout OverMenus { get; set; }
    public RectLayout OverDrive { get; set; }

    protected override void OnLateFrame() => Place();

    protected override void OnActivate() => Place();

    private void Place()
    {
        var panel = GameObject.GetBehaviour<Widget>();
        if (panel is null) return;
        var overMenus = false;
        foreach (var screen in MenuScreens)
            overMenus |= screen.IsAlive() && screen.ActiveInHierarchy;
        panel.Layout = overMenus ? OverMenus : OverDrive;
    }
}

/// <summary>Hides <see cref="Target"/> while <see cref="While"/> is shown.</summary>
public sealed class HiddenWhile : Behaviour
{
    public GameObject? Target { get; set; }
    public GameObject? While { get; set; }

    protected override void OnLateFrame()
    {
        if (!Target.IsAlive()) return;
        var hidden = While.IsAlive() && While.ActiveInHierarchy;
        if (Target.ActiveSelf == hidden) Target.SetActive(!hidden);
    }
}
