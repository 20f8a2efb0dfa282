using System.Globalization;
using System.Numerics;
using Busway.Content.Menu;
using Busway.Content.Procedural;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Rendering;
using Busway.Engine.Time;
using Busway.Engine.Widgets;
using Busway.Game.Level;
using Busway.Game.Replay;
using Busway.Game.Scenes;
using Busway.Game.State;

namespace Busway.Content.Replays;

/// <summary>
/// The level's best run as a translucent bus driving beside the player: it follows the best
/// run's recorded path step for step from the same start, is one mesh drawn in one call, and
/// has no collider or body, so it touches nothing and nothing touches it. At a few points of
/// the way the player is told how they stand against it ("−2.4 s": that much ahead).
/// It shows while the "Ghost.Enabled" setting is on (on unless turned off) and the level has
/// a best run; never in a replay, nor on a bus route.
/// </summary>
public sealed class GhostBus : Behaviour
{
    public const string ObjectName = "GhostBus";
    public const string SplitName = "GhostSplit";
    public const string SettingKey = "Ghost.Enabled";

    /// <summary>Splits at these shares of the best run's path.</summary>
    private static readonly float[] SplitShares = { 0.25f, 0.5f, 0.75f };
    private const float SplitShowSeconds = 3f;

    public MeshRenderer? look;
    public Label? split;

    private RunRecord? _best;
    private RunRecorder? _clock;
    private readonly Vector3[] _splitAt = new Vector3[3];
    private readonly Vector3[] _splitAlong = new Vector3[3];
    private readonly float[] _splitTime = new float[3];
    private int _nextSplit;
    private double _splitShownAt = -1;

    /// <summary>The best run the ghost drives, once it shows.</summary>
    public RunRecord? Best => _best;

    public bool Showing => look is { Visible: true };

    public static bool IsOn(Engine.Storage.PreferenceStore prefs) => prefs.GetInt(SettingKey, 1) != 0;

    /// <summary>The ghost and its split readout, for the gameplay host; the readout sits on the HUD's canvas under the banner's band.</summary>
    public static void AddTo(Engine.Scenes.Scene scene, GameObject hudCanvas)
    {
        var obj = scene.Create(ObjectName);
        var renderer = obj.AddBehaviour(new MeshRenderer
        {
            Mesh = Shape.Value,
            Material = new Material("Ghost", new Color32(120, 205, 255, 140)) { Transparent = true, Emission = 0.35f },
            CastShadows = false,
            Visible = false,
        });
        var label = MenuKit.Text(hudCanvas, SplitName, "", RectLayout.At(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(420, 80), new Vector2(0.5f, 0f)), 60f, bold: true);
        label.Wrap = false;
        obj.AddBehaviour(new GhostBus { look = renderer, split = label });
    }

    // A plain bus shape: body and a lower skirt, one mesh (one draw call).
    private static readonly Lazy<MeshData> Shape = new(() =>
    {
        var mb = new MeshBuilder();
        var white = new Color32(255, 255, 255);
        mb.AddBox(new Vector3(0f, 1.85f, 0f), new Vector3(2.5f, 2.5f, 11.8f), white);
        mb.AddBox(new Vector3(0f, 0.55f, 0f), new Vector3(2.3f, 0.5f, 11.2f), white);
        return mb.Build("GhostBus");
    });

    protected override void OnStart()
    {
        // Best runs are races: on a route, which stops at every stop, there is none to drive against.
        if (ReplayPlayer.In(World) is not null || !IsOn(Prefs) || Busway.Game.Routes.RouteModeChoice.Chosen) return;
        var level = Game.Scenes.SelectedLevel.Playable(Prefs, Log);
        var best = new BestRuns(Prefs, Log).LoadBestOf(level, BusCatalog.Records.Count);
        if (best is null || best.Poses.Length < 2 || ReplayPlayer.CannotPlay(best) is not null) return;
        _best = best;
        _clock = World.FindBehaviour<RunRecorder>();
        for (var i = 0; i < SplitShares.Length; i++)
        {
            var index = (int)((best.Poses.Length - 1) * SplitShares[i]);
            var pose = best.Poses[index];
            _splitAt[i] = pose.Position;
            _splitAlong[i] = new Vector3(MathF.Sin(pose.HeadingRadians), 0f, MathF.Cos(pose.HeadingRadians));
            _splitTime[i] = index * RunRecord.StepsPerPose * GameClock.FixedDeltaTime;
        }
    }

    protected override void OnLateFrame()
    {
        if (_best is null || _clock is null || look is null) return;
        var seconds = RunSeconds();
        var end = (_best.Poses.Length - 1) * RunRecord.StepsPerPose * GameClock.FixedDeltaTime;
        // It waits at the start through the countdown as the player does, and leaves once past its finish.
        look.Visible = seconds <= end + 2f && !(GameplaySystem.Instance is { levelFailed: true });
        var (position, heading) = _best.PoseAt(seconds);
        Transform.Position = position;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
        CheckSplit(seconds);
        if (_splitShownAt >= 0 && Time.RealTime - _splitShownAt > SplitShowSeconds && split.IsAlive())
        {
            split.Text = "";
            _splitShownAt = -1;
        }
    }

    /// <summary>Seconds of physics since the run began: the clock both runs share.</summary>
    private float RunSeconds() => _clock!.StepCount * GameClock.FixedDeltaTime;

    private void CheckSplit(float seconds)
    {
        if (_nextSplit >= SplitShares.Length || GameplaySystem.Instance?.SpawnedBus is not { } bus || !bus.IsAlive()) return;
        var at = bus.Transform.Position - _splitAt[_nextSplit];
        if (Vector3.Dot(at, _splitAlong[_nextSplit]) < 0f || at.LengthSquared() > 30f * 30f) return;
        var gap = seconds - _splitTime[_nextSplit];
        _nextSplit++;
        if (!split.IsAlive()) return;
        split.Text = SplitText(gap);
        split.Color = gap <= 0f ? InterfaceColours.Go : new Color32(255, 120, 90);
        _splitShownAt = Time.RealTime;
    }

    /// <summary>"−2.4 s" ahead of the best run, "+1.3 s" behind it.</summary>
    public static string SplitText(float gap) =>
        (gap <= 0f ? "\u2212" : "+") + MathF.Abs(gap).ToString("0.0", CultureInfo.InvariantCulture) + " s";
}
