using System.Globalization;
using System.Numerics;
using Busway.Content.Menu;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Input;
using Busway.Engine.Rendering;
using Busway.Engine.Widgets;
using Busway.Game.Hud;
using Busway.Game.Level;
using Busway.Game.Replay;
using Busway.Game.Scenes;

namespace Busway.Content.Replays;

/// <summary>
/// Watching a best run: the level is played again from its record while a camera of the
/// replay's own goes round a few views (behind the bus, beside it, by the road as it passes),
/// and a box in the bottom-left corner shows the replay's clock and the keys: Space pauses, 1/2/4 set
/// the speed, Enter skips ten seconds, V changes the view, Esc leaves. The watcher's keys are
/// read before the recorded input takes their place. When the run is over (or the record no
/// longer matches the game) it says so, and goes back to the menu.
/// </summary>
public sealed class ReplayViewer : Behaviour
{
    public const string ObjectName = "ReplayViewer";
    public const string ClockName = "ReplayClock";
    public const string KeysName = "ReplayKeys";
    public const string KeysText = "Space pause · 1 2 4 speed · Enter skip · V view · Esc leave";
    public const float SecondsPerView = 7f;
    public const float SkipSeconds = 10f;
    private const float EndPause = 3f;

    private ReplayPlayer? _player;
    private Camera? _camera;
    private Label? _clock;
    private Label? _keys;
    private GuidanceArrow? _arrow;
    private ReplayView _view;
    private double _viewSince;
    private Vector3 _trackside;
    private bool _tracksidePlaced;
    private int _shownSecond = -1;
    private int _shownSpeed;
    private bool _shownPaused;
    private double _endedAt = -1;
    private bool _leaving;

    public ReplayView View => _view;

    public ReplayPlayer? Player => _player;

    /// <summary>Starts watching <paramref name="record"/>; null (with a log line) when this game cannot play it.</summary>
    public static ReplayViewer? Watch(World world, RunRecord record)
    {
        var player = ReplayPlayer.Start(world, record, out var problem);
        if (player is null)
        {
            world.Log.Write($"The best run of level {record.Level} cannot be watched: {problem}");
            return null;
        }
        player.RealTime = true;
        var root = world.Scenes.Persistent.Create(ObjectName);
        var viewer = new ReplayViewer { _player = player };

        var cameraObject = root.AddChild("ReplayCamera");
        viewer._camera = cameraObject.AddBehaviour(new Camera { Depth = 50f, FieldOfView = 55f, FarClip = 1500f });

        var canvas = root.AddChild("ReplayCanvas");
        canvas.AddBehaviour(new Canvas { SortOrder = 40, Navigable = false });
        // The bottom-left corner: clear of the bus in every view (it sits in the middle, low in
        // the chase view), of the HUD's bars and buttons along the top and of the banner's band.
        var strip = canvas.AddChild("ReplayStrip");
        strip.AddBehaviour(new Panel
        {
            Color = new Color32(10, 16, 30, 200), CornerRadius = 18f, BlocksPointer = false,
            Layout = RectLayout.At(new Vector2(0f, 1f), new Vector2(24, -24), new Vector2(760, 124), new Vector2(0f, 1f)),
        });
        viewer._clock = MenuKit.Text(strip, ClockName, "", RectLayout.At(new Vector2(0f, 0f), new Vector2(24, 10), new Vector2(712, 52), new Vector2(0f, 0f)), 36f, bold: true, color: Color32.White);
        viewer._clock.Wrap = false;
        viewer._clock.Align = TextAlign.Left;
        viewer._keys = MenuKit.Text(strip, KeysName, KeysText, RectLayout.At(new Vector2(0f, 0f), new Vector2(24, 62), new Vector2(712, 52), new Vector2(0f, 0f)), 28f, color: new Color32(210, 218, 232));
        viewer._keys.Wrap = true;
        viewer._keys.Align = TextAlign.Left;
        root.AddBehaviour(viewer);
        player.BeforeFrames = viewer.ReadKeys;
        return viewer;
    }

    /// <summary>The watcher's keys, from the devices, before the recorded input replaces them.</summary>
    private void ReadKeys(InputState input)
    {
        if (_player is null || _leaving) return;
        if (input.WasPressed(Key.Escape)) Leave();
        if (input.WasPressed(Key.Space)) _player.Paused = !_player.Paused;
        if (input.WasPressed(Key.Digit1)) _player.Speed = 1;
        if (input.WasPressed(Key.Digit2)) _player.Speed = 2;
        if (input.WasPressed(Key.Digit4)) _player.Speed = 4;
        if (input.WasPressed(Key.Enter)) _player.Skip(SkipSeconds);
        if (input.WasPressed(Key.V)) NextView();
        if (input.IsHeld(GamepadButton.East) && input.WasPressed(GamepadButton.East)) Leave();
    }

    private void NextView()
    {
        _view = (ReplayView)(((int)_view + 1) % 3);
        _viewSince = Time.RealTime;
        _tracksidePlaced = false;
    }

    protected override void OnLateFrame()
    {
        if (_player is null) return;
        if (_viewSince <= 0) _viewSince = Time.RealTime;
        if (Time.RealTime - _viewSince >= SecondsPerView) NextView();
        Aim();
        HideArrowAside();
        ShowClock();
        if (_player.Done && _endedAt < 0) _endedAt = Time.RealTime;
        if (_endedAt >= 0 && Time.RealTime - _endedAt >= EndPause) Leave();
    }

    private void Aim()
    {
        if (_camera is null || GameplaySystem.Instance?.SpawnedBus is not { } bus || !bus.IsAlive()) return;
        var at = bus.Transform.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, bus.Transform.Rotation);
        forward = new Vector3(forward.X, 0f, forward.Z);
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        Vector3 eye;
        var look = at + Vector3.UnitY * 1.6f;
        switch (_view)
        {
            case ReplayView.Side:
                eye = at + right * 12f + forward * 3f + Vector3.UnitY * 4f;
                break;
            case ReplayView.Trackside:
                // A spot by the road ahead; once the bus is well past it, the next one further on.
                if (!_tracksidePlaced || Vector3.Dot(at - _trackside, forward) > 25f)
                {
                    _trackside = at + forward * 45f + right * 9f + Vector3.UnitY * 3.2f;
                    _tracksidePlaced = true;
                }
                eye = _trackside;
                break;
            default:
                eye = at - forward * 15f + Vector3.UnitY * 6f;
                look = at + forward * 8f + Vector3.UnitY * 1.2f;
                break;
        }
        var t = _camera.GameObject.Transform;
        t.Position = eye;
        t.Rotation = LookRotation(look - eye);
    }

    /// <summary>The way-to-the-finish arrow floats over the roof for a camera behind the bus; from the side or the roadside it only hangs over the bus.</summary>
    private void HideArrowAside()
    {
        if (!_arrow.IsAlive()) _arrow = World.FindBehaviour<GuidanceArrow>();
        if (_arrow is not null) _arrow.hiddenForView = _view != ReplayView.Chase;
    }

    private static Quaternion LookRotation(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-6f) return Quaternion.Identity;
        direction = Vector3.Normalize(direction);
        var yaw = MathF.Atan2(direction.X, direction.Z);
        var pitch = -MathF.Asin(Math.Clamp(direction.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    private void ShowClock()
    {
        if (_clock is null || _player is null) return;
        var second = (int)_player.ReplayTime;
        if (second == _shownSecond && _player.Speed == _shownSpeed && _player.Paused == _shownPaused && !_player.Done) return;
        _shownSecond = second;
        _shownSpeed = _player.Speed;
        _shownPaused = _player.Paused;
        var c = CultureInfo.InvariantCulture;
        _clock.Text = _player.Done
            ? _player.Mismatch is null ? "Replay over" : "This replay no longer matches the game"
            : string.Create(c, $"REPLAY  {second / 60:00}:{second % 60:00}  {(_player.Paused ? "paused" : "\u00d7" + _player.Speed.ToString(c))}");
        if (_keys is not null && _player.Done) _keys.Text = "";
    }

    /// <summary>Ends the replay, gives back what it held aside, and goes to the main menu.</summary>
    public void Leave()
    {
        if (_leaving) return;
        _leaving = true;
        _player?.End();
        World.Destroy(GameObject);
        World.Scenes.LoadScene(SceneNames.MainMenu);
    }

    protected override void OnDeactivate()
    {
        // Destroyed some other way (a test, the game quitting): the replay still gives back the saved data.
        _player?.End();
    }
}

/// <summary>The replay camera's views.</summary>
public enum ReplayView
{
    Chase,
    Side,
    Trackside,
}
