using System.Globalization;
using System.Numerics;
using Busway.Engine.Core;
using Busway.Game.State;
using Busway.Engine.Rendering;
using Busway.Engine.Widgets;
using Busway.Game.Level;
using Busway.Vehicle;

namespace Busway.Game.Hud;

/// <summary>
/// Shows the way to the finish: an arrow floating over the player's bus that points at the road
/// a little way ahead (at the finish itself once it is near), the distance left in the HUD, and
/// a bar of the way already driven. It follows the level's <see cref="GuidancePath"/> and hides
/// once the level run is over. It saves nothing.
/// </summary>
public sealed class GuidanceArrow : Behaviour
{
    /// <summary>How far ahead along the road the arrow points, metres.</summary>
    public float lookAhead = 35f;

    /// <summary>Height of the arrow above the bus's roof, metres.</summary>
    public float heightAboveRoof = 1.6f;

    /// <summary>How far the arrow's tip is raised, degrees, so a camera behind and above the bus sees its face.</summary>
    public float tilt = 30f;

    /// <summary>The label that shows the distance left ("Finish 850 m").</summary>
    public Label? distanceText;

    /// <summary>The bar of the way driven: its fill goes from 0 at the start to 1 at the finish.</summary>
    public Image? progressFill;

    /// <summary>
    /// Set while a camera looks at the bus from beside it or from the roadside (a replay's views):
    /// the arrow is made for a camera behind the bus and would float over the roof there. The
    /// distance and the bar still show.
    /// </summary>
    public bool hiddenForView;

    private GuidancePath? _path;
    private int _hint;
    private int _shownStep = -1;
    private SpeedUnit _shownUnit;
    private float _startDistance = float.NaN;

    /// <summary>Metres left to the finish line, as last worked out.</summary>
    public float DistanceToFinish { get; private set; } = float.NaN;

    /// <summary>The point the arrow points at, as last worked out.</summary>
    public Vector3 Target { get; private set; }

    /// <summary>The text for a distance: whole metres below a kilometre, then kilometres to a tenth.</summary>
    public static string FormatDistance(float metres, SpeedUnit unit = SpeedUnit.Kmh) => TextOf(UnitFormat.DistanceStep(metres, unit), unit);

    // Each text is made once per program run and unit (up to 100 km or miles), so the HUD makes
    // no garbage as the finish nears.
    private static readonly string?[][] DistanceTexts = [new string?[2 * UnitFormat.FarStep], new string?[2 * UnitFormat.FarStep]];

    private static string TextOf(int step, SpeedUnit unit)
    {
        var texts = DistanceTexts[unit == SpeedUnit.Mph ? 1 : 0];
        return step >= 0 && step < texts.Length ? texts[step] ??= Make(step, unit) : Make(step, unit);
    }

    private static string Make(int step, SpeedUnit unit) => "Finish " + UnitFormat.DistanceOfStep(step, unit);

    /// <summary>
    /// Makes every text a distance of up to <paramref name="metres"/> can show (a few hundred at
    /// most), so the first time each shows mid-drive costs nothing.
    /// </summary>
    private static void MakeTextsUpTo(float metres, SpeedUnit unit)
    {
        var texts = DistanceTexts[unit == SpeedUnit.Mph ? 1 : 0];
        var last = Math.Min(UnitFormat.DistanceStep(metres, unit), texts.Length - 1);
        // Below a kilometre (a mile) the steps are tens; the rest up to the far steps never occur.
        var nearEnd = unit == SpeedUnit.Mph ? 176 : 100;
        for (var step = 0; step <= last; step++)
        {
            if (step >= nearEnd && step < UnitFormat.FarStep) step = UnitFormat.FarStep;
            if (step <= last) texts[step] ??= Make(step, unit);
        }
    }

    protected override void OnLateFrame()
    {
        var bus = VehicleController.ActivePlayer;
        if (!_path.IsAlive()) _path = World.FindBehaviour<GuidancePath>();
        var run = GameplaySystem.Instance.IsAlive() ? GameplaySystem.Instance : null;
        var over = run is not null && (run.levelComplete || run.levelFailed);
        if (bus is null || _path is null || _path.Points.Count < 2 || over)
        {
            SetShown(false);
            return;
        }

        var pos = bus.Transform.Position;
        var along = _path.DistanceAlong(pos, ref _hint);
        if (float.IsNaN(_startDistance)) _startDistance = along;
        DistanceToFinish = MathF.Max(0f, _path.FinishDistance - along);
        var aimAt = MathF.Min(along + lookAhead, _path.FinishDistance + 2f);
        Target = _path.PointAt(aimAt);

        var roof = bus.Tuning.BodySize.Y;
        var forward = bus.Transform.Forward;
        var flatForward = new Vector3(forward.X, 0f, forward.Z);
        flatForward = flatForward.LengthSquared() > 1e-6f ? Vector3.Normalize(flatForward) : Vector3.UnitZ;
        var at = pos + Vector3.UnitY * (roof + heightAboveRoof) + flatForward * (bus.Tuning.BodySize.Z * 0.25f);
        var toward = Target - at;
        toward.Y = 0f;
        if (toward.LengthSquared() < 1e-4f) toward = flatForward;
        Transform.Position = at;
        var raise = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -tilt * MathF.PI / 180f);
        Transform.Rotation = EulerMath.LookRotation(Vector3.Normalize(toward), Vector3.UnitY) * raise;
        // During the countdown the cameras show the start from the side: the arrow would float
        // across the level's name and the count, so it waits for the start.
        SetShown((run is null || run.raceStarted) && !hiddenForView);

        var unit = InterfacePreferences.Units(Prefs);
        var step = UnitFormat.DistanceStep(DistanceToFinish, unit);
        if (distanceText.IsAlive() && (step != _shownStep || unit != _shownUnit))
        {
            if (_shownStep < 0 || unit != _shownUnit) MakeTextsUpTo(MathF.Max(_path.FinishDistance, DistanceToFinish), unit);
            _shownStep = step;
            _shownUnit = unit;
            distanceText.Text = TextOf(step, unit);
        }
        if (progressFill.IsAlive())
        {
            var total = _path.FinishDistance - _startDistance;
            progressFill.FillAmount = total > 1f ? Math.Clamp((along - _startDistance) / total, 0f, 1f) : 0f;
        }
    }

    private void SetShown(bool shown)
    {
        var renderer = GameObject.GetBehaviour<MeshRenderer>();
        if (renderer is not null) renderer.Visible = shown;
        foreach (var child in Transform.Children)
            if (child.GameObject.GetBehaviour<MeshRenderer>() is { } r) r.Visible = shown;
    }
}
