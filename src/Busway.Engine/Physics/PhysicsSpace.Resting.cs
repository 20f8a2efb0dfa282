using System.Numerics;
using Jitter2.LinearMath;

namespace Busway.Engine.Physics;

/// <summary>
/// Kinematic bodies far from everything that could meet them rest out of the broad phase's
/// watch. A level's traffic glides over a road of thousands of triangles, and every few steps
/// each car left its box in Jitter's tree and was put back in, a search of the whole tree for
/// pairs that, kinematic against still, can never push. A kinematic body can only meet a dynamic
/// body, a zone or a ray, so while it keeps well clear of all three its place in the tree is let
/// go stale (it is not refitted or put back), and it is brought up to date before any of them
/// could reach it. What the tree then finds at the stale place is tested against the body's true
/// pose and meets nothing, so every contact, zone entry and ray hit is the same as before.
/// </summary>
public sealed partial class PhysicsSpace
{
    /// <summary>
    /// Room a resting body keeps from anything that could meet it (metres), beyond both one's
    /// reach and the way both go in a step at their speed: it also covers a speed gained within the
    /// step, up to hundreds of metres a second.
    /// </summary>
    internal const float RestClearance = 5f;

    /// <summary>How far the dynamic bodies may wander (metres) before the clearances are measured afresh from where they are.</summary>
    private const float EpochWander = 20f;

    /// <summary>Steps between looks at a watched kinematic body that might rest: a body watched a little longer loses nothing.</summary>
    private const int RestLookSteps = 8;

    private readonly List<PhysicsBody> _resting = new();

    // What could meet a resting body: dynamic bodies and moving zones (their place and reach), still
    // zones (their boxes). Clearances are measured against their places at the start of an epoch;
    // since then none has moved further than _wandered, so a clearance less that still holds.
    private PhysicsBody[] _watchers = new PhysicsBody[16];
    private Vector3[] _watchedAt = new Vector3[16];
    private float[] _watchedReach = new float[16];
    private int _watcherCount;
    private PhysicsShape[] _stillZones = new PhysicsShape[4];
    private (JVector Position, JQuaternion Orientation)[] _stillZonePoses = new (JVector, JQuaternion)[4];
    private JBoundingBox[] _stillZoneBoxes = new JBoundingBox[4];
    private int _stillZoneParts;
    private int _stillZoneCount;
    private int _epoch = -1;
    private float _wandered;
    private float _fastest;

    /// <summary>Bodies whose shapes rest out of the broad phase now (for tests and the bench).</summary>
    internal int RestingCount => _resting.Count;

    /// <summary>Whether far kinematic bodies may rest (on by default; tests compare a space that never rests them).</summary>
    internal bool RestsFarBodies { get; set; } = true;

    /// <summary>Before Jitter's step: rests the kinematic bodies that are clear of everything and wakes those that are not.</summary>
    private void RestFarBodies(float dt)
    {
        if (!RestsFarBodies)
        {
            while (_resting.Count > 0) Wake(_resting[^1], refresh: false);
            return;
        }
        MeasureWatchers();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.Kind != BodyKind.Kinematic || body.HoldsZone)
            {
                // A zone's own box must stay true, and a body that is no longer kinematic is watched as Jitter watches it.
                if (body.Resting) Wake(body, refresh: false);
                continue;
            }
            var rigid = body.Rigid;
            var at = rigid.Position.ToN();
            // What it and the others may still close in: their wander since, and this step's way at their speed.
            var closing = _wandered + (rigid.Velocity.Length() + _fastest) * dt;
            if (body.Resting)
            {
                if (body.RestEpoch == _epoch && body.RestSlack - Vector3.Distance(at, body.RestFrom) - closing > 0f)
                {
                    KeepResting(body);
                    continue;
                }
                var slack = Clearance(body, at);
                if (slack - closing > 0f)
                {
                    (body.RestSlack, body.RestFrom, body.RestEpoch) = (slack, at, _epoch);
                    KeepResting(body);
                }
                else
                {
                    Wake(body, refresh: false);
                }
            }
            else if (rigid.IsActive && (StepCount + body.Seq) % RestLookSteps == 0)
            {
                // Asleep it stands still, and Jitter keeps its box true and out of the watch already.
                var slack = Clearance(body, at);
                if (slack - closing > 0f)
                {
                    (body.RestSlack, body.RestFrom, body.RestEpoch) = (slack, at, _epoch);
                    Rest(body);
                }
            }
        }
    }

    /// <summary>
    /// Where the watchers are now against the epoch's places; a new epoch when the set changed, a
    /// still zone was moved or one has wandered too far.
    /// </summary>
    private void MeasureWatchers()
    {
        var fresh = false;
        var count = 0;
        _wandered = 0f;
        _fastest = 0f;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.Kind == BodyKind.Static || (body.Kind == BodyKind.Kinematic && !body.HoldsZone)) continue;
            var rigid = body.Rigid;
            var at = rigid.Position.ToN();
            body.WatchedInStep = StepCount;
            body.WatchedAt = at;
            _fastest = MathF.Max(_fastest, rigid.Velocity.Length());
            if (count < _watcherCount && _watchers[count] == body)
            {
                _wandered = MathF.Max(_wandered, Vector3.Distance(at, _watchedAt[count]));
            }
            else
            {
                fresh = true;
                if (count == _watchers.Length)
                {
                    Array.Resize(ref _watchers, count * 2);
                    Array.Resize(ref _watchedAt, count * 2);
                    Array.Resize(ref _watchedReach, count * 2);
                }
                _watchers[count] = body;
                _watchedAt[count] = at;
                _watchedReach[count] = body.Reach;
            }
            count++;
        }
        fresh |= count != _watcherCount;
        _watcherCount = count;

        var still = 0;
        foreach (var zone in _zones)
        {
            if (zone.Body.Kind != BodyKind.Static) continue;
            var rigid = zone.Body.Rigid;
            var pose = (rigid.Position, rigid.Orientation);
            fresh |= still >= _stillZoneCount || _stillZones[still] != zone || !SamePose(_stillZonePoses[still], pose);
            if (still == _stillZones.Length)
            {
                Array.Resize(ref _stillZones, still * 2);
                Array.Resize(ref _stillZonePoses, still * 2);
            }
            _stillZones[still] = zone;
            _stillZonePoses[still] = pose;
            still++;
        }
        fresh |= still != _stillZoneCount;
        _stillZoneCount = still;

        if (!fresh && _wandered <= EpochWander) return;
        _epoch++;
        _wandered = 0f;
        for (var i = 0; i < _watcherCount; i++)
        {
            _watchedAt[i] = _watchers[i].Rigid.Position.ToN();
            _watchedReach[i] = _watchers[i].Reach;
        }
        _stillZoneParts = 0;
        for (var z = 0; z < _stillZoneCount; z++)
        {
            var rigid = _stillZones[z].Body.Rigid;
            foreach (var part in _stillZones[z].Parts)
            {
                if (_stillZoneParts == _stillZoneBoxes.Length) Array.Resize(ref _stillZoneBoxes, _stillZoneParts * 2);
                part.CalculateBoundingBox(rigid.Orientation, rigid.Position, out _stillZoneBoxes[_stillZoneParts++]);
            }
        }
    }

    private static bool SamePose(in (JVector Position, JQuaternion Orientation) a, in (JVector Position, JQuaternion Orientation) b) =>
        a.Position.X == b.Position.X && a.Position.Y == b.Position.Y && a.Position.Z == b.Position.Z &&
        a.Orientation.X == b.Orientation.X && a.Orientation.Y == b.Orientation.Y && a.Orientation.Z == b.Orientation.Z && a.Orientation.W == b.Orientation.W;

    /// <summary>How far the body stands clear of every watcher's epoch place, less both reaches and <see cref="RestClearance"/>.</summary>
    private float Clearance(PhysicsBody body, Vector3 at)
    {
        var reach = body.Reach + RestClearance;
        var slack = float.PositiveInfinity;
        for (var i = 0; i < _watcherCount; i++)
            slack = MathF.Min(slack, Vector3.Distance(at, _watchedAt[i]) - _watchedReach[i]);
        for (var i = 0; i < _stillZoneParts; i++)
        {
            ref var box = ref _stillZoneBoxes[i];
            var dx = MathF.Max(0f, MathF.Max(box.Min.X - at.X, at.X - box.Max.X));
            var dy = MathF.Max(0f, MathF.Max(box.Min.Y - at.Y, at.Y - box.Max.Y));
            var dz = MathF.Max(0f, MathF.Max(box.Min.Z - at.Z, at.Z - box.Max.Z));
            slack = MathF.Min(slack, MathF.Sqrt(dx * dx + dy * dy + dz * dz));
        }
        return slack - reach;
    }

    private void Rest(PhysicsBody body)
    {
        var tree = _world.DynamicTree;
        var shapes = body.ShapeList;
        for (var s = 0; s < shapes.Count; s++)
        foreach (var part in shapes[s].Parts)
            tree.DeactivateProxy(part);
        body.RestSlept = false;
        if (body.Resting) return;
        body.Resting = true;
        _resting.Add(body);
    }

    /// <summary>Jitter puts a body's shapes back in the watch when it wakes the body from sleep; they are let go again.</summary>
    private void KeepResting(PhysicsBody body)
    {
        if (!body.Rigid.IsActive) body.RestSlept = true;
        else if (body.RestSlept) Rest(body);
    }

    /// <summary>
    /// Back in the watch: the tree puts it at its true place in its next update, or at once with
    /// <paramref name="refresh"/> (for a ray cast between steps, which reads the tree as it is).
    /// </summary>
    private void Wake(PhysicsBody body, bool refresh)
    {
        var tree = _world.DynamicTree;
        var shapes = body.ShapeList;
        for (var s = 0; s < shapes.Count; s++)
        foreach (var part in shapes[s].Parts)
        {
            tree.ActivateProxy(part);
            if (refresh) tree.Update(part);
        }
        body.Resting = false;
        _resting.Remove(body);
    }

    /// <summary>
    /// Wakes, up to date, every resting body the ray could come near. A body casting a short ray
    /// from close by (a wheel's) has no resting body near it: each kept its clearance from where
    /// the body stood at the last step, so a ray within half that clearance of there is not
    /// compared with every one of them (even if the body has been set down elsewhere since).
    /// </summary>
    private void WakeNearRay(Vector3 origin, Vector3 dir, float maxDistance, PhysicsBody? caster)
    {
        if (caster is not null && caster.WatchedInStep == StepCount - 1 && float.IsFinite(maxDistance))
        {
            var from = caster.WatchedAt;
            var near = caster.Reach + RestClearance * 0.5f;
            if (Vector3.DistanceSquared(origin, from) <= near * near && Vector3.DistanceSquared(origin + dir * maxDistance, from) <= near * near) return;
        }
        for (var i = _resting.Count - 1; i >= 0; i--)
        {
            var body = _resting[i];
            var at = body.Rigid.Position.ToN();
            var along = Math.Clamp(Vector3.Dot(at - origin, dir), 0f, maxDistance);
            var reach = body.Reach + RestClearance;
            if (Vector3.DistanceSquared(at, origin + dir * along) < reach * reach) Wake(body, refresh: true);
        }
    }

    /// <summary>A body leaving the space leaves the resting list.</summary>
    private void ForgetResting(PhysicsBody body)
    {
        if (!body.Resting) return;
        body.Resting = false;
        _resting.Remove(body);
    }
}
