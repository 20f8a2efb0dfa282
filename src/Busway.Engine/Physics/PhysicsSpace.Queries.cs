using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Busway.Engine.Physics;

public sealed partial class PhysicsSpace
{
    // The filters of the ray cast under way; ray casts run on the main thread one at a time.
    private PhysicsBody? _rayIgnore;
    private bool _rayZones;
    private uint _rayMask;
    private readonly DynamicTree.RayCastFilterPre _rayFilter;

    /// <summary>
    /// The nearest shape along the ray within <paramref name="maxDistance"/>. Skips the shapes of
    /// <paramref name="ignore"/> (the bus casting its own wheel rays), zones unless asked, and
    /// layers outside <paramref name="layerMask"/>. A ray starting inside a shape hits it at distance 0.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit,
        PhysicsBody? ignore = null, bool includeZones = false, uint layerMask = AllLayers)
    {
        ThrowIfUnusable();
        hit = default;
        var len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0)) return false;
        var dir = direction / len;
        _rayIgnore = ignore;
        _rayZones = includeZones;
        _rayMask = layerMask;
        if (_resting.Count > 0) WakeNearRay(origin, dir, maxDistance, ignore);
        var found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayFilter, null,
            out var proxy, out var normal, out var lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape rs || ShapeOf(rs) is not { } shape) return false;
        hit = new RayHit(origin + dir * lambda, normal.ToN(), lambda, shape);
        return true;
    }

    private bool RayAccepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape rs || ShapeOf(rs) is not { } s) return false;
        if (s.Body == _rayIgnore) return false;
        if (s.IsZone && !_rayZones) return false;
        return (_rayMask & (1u << s.Layer)) != 0;
    }
}
