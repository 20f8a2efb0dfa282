using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Busway.Engine.Physics;

public sealed partial class PhysicsSpace
{
    // Sized up front for a level's worth of pairs, so the first touch or zone entry of a drive
    // does not grow them mid-frame.
    private const int PairRoom = 64;

    private readonly List<ContactEvent> _contacts = new(PairRoom);
    private readonly List<ZoneEvent> _zoneEntries = new(PairRoom);

    // Body pairs (by creation order) that were touching after the last step, and those that began in this one.
    private HashSet<ulong> _touching = new(PairRoom);
    private HashSet<ulong> _touchingNext = new(PairRoom);
    private readonly HashSet<ulong> _begunThisStep = new(PairRoom);

    // Zone and body pairs overlapping after the last step.
    private HashSet<ulong> _inZone = new(PairRoom);
    private HashSet<ulong> _inZoneNext = new(PairRoom);
    private readonly List<IDynamicTreeProxy> _candidates = new(PairRoom);

    /// <summary>Contacts that began in the last step, in a fixed order (by the bodies' creation order).</summary>
    public IReadOnlyList<ContactEvent> Contacts => _contacts;

    /// <summary>Zone entries that began in the last step, in a fixed order (by zone, then body).</summary>
    public IReadOnlyList<ZoneEvent> ZoneEntries => _zoneEntries;

    private static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    /// <summary>Jitter raises this inside its step, before solving, so the velocities are still those of the approach.</summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not PhysicsBody b1 || arbiter.Body2.Tag is not PhysicsBody b2) return;
        var key = PairKey(b1.Seq, b2.Seq);
        if (_touching.Contains(key) || !_begunThisStep.Add(key)) return;

        ref var cd = ref arbiter.Handle.Data;
        var s1 = _shapeById.GetValueOrDefault(cd.Key.Key1);
        var s2 = _shapeById.GetValueOrDefault(cd.Key.Key2);
        if (s1 is null || s2 is null) return;
        if (s1.Body != b1) (s1, s2) = (s2, s1);

        var n = Vector3.UnitY;
        var point = Vector3.Zero;
        var speed = 0f;
        var count = 0;
        var p1 = b1.Rigid.Position.ToN();
        for (var i = 0; i < 4; i++)
        {
            if ((cd.UsageMask & (ContactData.MaskContact0 << i)) == 0) continue;
            ref var c = ref ContactAt(ref cd, i);
            var r1 = c.RelativePosition1.ToN();
            var r2 = c.RelativePosition2.ToN();
            if (count == 0)
            {
                n = c.Normal.ToN();
                var v1 = b1.Rigid.Velocity.ToN() + Vector3.Cross(b1.Rigid.AngularVelocity.ToN(), r1);
                var v2 = b2.Rigid.Velocity.ToN() + Vector3.Cross(b2.Rigid.AngularVelocity.ToN(), r2);
                speed = MathF.Max(0f, Vector3.Dot(v1 - v2, n));
            }
            point += p1 + r1;
            count++;
        }
        if (count > 0) point /= count;
        else point = (p1 + b2.Rigid.Position.ToN()) * 0.5f;
        _contacts.Add(new ContactEvent(s1, s2, point, n, speed));
    }

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>
    /// After the step: which body pairs still touch (Jitter's arbiters), so a pair that parts and
    /// meets again reports again, while one resting together stays quiet.
    /// </summary>
    private void FinishContacts()
    {
        _touchingNext.Clear();
        foreach (var body in _bodies)
        {
            if (body.Kind == BodyKind.Static) continue;
            foreach (var arbiter in body.Rigid.Contacts)
            {
                if (arbiter.Body1.Tag is PhysicsBody a && arbiter.Body2.Tag is PhysicsBody b)
                    _touchingNext.Add(PairKey(a.Seq, b.Seq));
            }
        }
        (_touching, _touchingNext) = (_touchingNext, _touching);
        if (_contacts.Count > 1) _contacts.Sort(static (x, y) => ContactOrder(x).CompareTo(ContactOrder(y)));
    }

    private static ulong ContactOrder(in ContactEvent e) => PairKey(e.A.Body.Seq, e.B.Body.Seq);

    /// <summary>
    /// Zones push nothing, so Jitter never pairs them; instead each zone asks the tree what is near
    /// and tests each candidate exactly. Kinematic bodies are seen as well as dynamic ones; two
    /// static bodies never meet.
    /// </summary>
    private void UpdateZones()
    {
        _inZoneNext.Clear();
        var tree = _world.DynamicTree;
        for (var z = 0; z < _zones.Count; z++)
        {
            var zone = _zones[z];
            var zoneBody = zone.Body;
            var zoneRigid = zoneBody.Rigid;
            var zPos = zoneRigid.Position;
            var zOri = zoneRigid.Orientation;
            // A still zone over the road finds the road's triangles under it every step; still
            // things never enter still zones, so they are passed over before their shape is looked up.
            var stillZone = zoneBody.Kind == BodyKind.Static;
            foreach (var part in zone.Parts)
            {
                _candidates.Clear();
                var box = part.WorldBoundingBox;
                if (stillZone) MovingShapesIn(box);
                else tree.Query(_candidates, box);
                foreach (var proxy in _candidates)
                {
                    if (proxy is not RigidBodyShape other || other.RigidBody == zoneRigid) continue;
                    if (stillZone && other.RigidBody.MotionType == MotionType.Static) continue;
                    var os = ShapeOf(other);
                    if (os is null || os.IsZone) continue;
                    var ob = os.Body;
                    if (zoneBody.Kind == BodyKind.Static && ob.Kind == BodyKind.Static) continue;
                    if (!Meet(zone, os)) continue;
                    var key = ((ulong)(uint)zone.Seq << 32) | (uint)ob.Seq;
                    if (_inZoneNext.Contains(key)) continue;
                    var oPos = other.RigidBody.Position;
                    var oOri = other.RigidBody.Orientation;
                    if (!NarrowPhase.Overlap(part, other, zOri, oOri, zPos, oPos)) continue;
                    _inZoneNext.Add(key);
                    if (!_inZone.Contains(key)) _zoneEntries.Add(new ZoneEvent(zone, os));
                }
            }
        }
        (_inZone, _inZoneNext) = (_inZoneNext, _inZone);
        if (_zoneEntries.Count > 1)
            _zoneEntries.Sort(static (x, y) =>
            {
                var c = x.Zone.Seq.CompareTo(y.Zone.Seq);
                return c != 0 ? c : x.Other.Body.Seq.CompareTo(y.Other.Body.Seq);
            });
    }

    /// <summary>
    /// The shapes of moving bodies whose boxes reach into <paramref name="box"/>: what the tree
    /// would give a still zone once its still shapes are passed over (a zone over the road would
    /// otherwise walk the road's triangles under it every step), in body order instead of the tree's.
    /// </summary>
    private void MovingShapesIn(in JBoundingBox box)
    {
        for (var b = 0; b < _bodies.Count; b++)
        {
            var body = _bodies[b];
            if (body.Kind == BodyKind.Static) continue;
            var shapes = body.ShapeList;
            for (var s = 0; s < shapes.Count; s++)
            foreach (var part in shapes[s].Parts)
                if (!JBoundingBox.Disjoint(part.WorldBoundingBox, box)) _candidates.Add(part);
        }
    }

    /// <summary>Rejects every pair with a zone in it, and pairs whose layers do not meet, before they push.</summary>
    private sealed class ZoneAndLayerFilter : INarrowPhaseFilter
    {
        private readonly PhysicsSpace _space;
        private readonly INarrowPhaseFilter? _next;

        public ZoneAndLayerFilter(PhysicsSpace space, INarrowPhaseFilter? next)
        {
            _space = space;
            _next = next;
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var a = _space.ShapeOf(shapeA);
            var b = _space.ShapeOf(shapeB);
            if (a is not null && b is not null && (a.IsZone || b.IsZone || !_space.Meet(a, b))) return false;
            return _next is null || _next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
