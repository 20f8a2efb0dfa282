using System.Numerics;
using Busway.Engine.Core;

namespace Busway.Game.Hud;

/// <summary>
/// The way to the finish as the guidance sees it: the centre line of the level's road from the
/// start to past the finish, and how far along it the finish lies. It sits in the level's scene;
/// the HUD's <see cref="GuidanceArrow"/> finds it.
/// </summary>
public sealed class GuidancePath : Behaviour
{
    private Vector3[] _points = Array.Empty<Vector3>();
    private float[] _at = Array.Empty<float>();

    /// <summary>Metres along the path where the finish line is.</summary>
    public float FinishDistance { get; set; }

    public float Length => _at.Length == 0 ? 0f : _at[^1];

    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>Sets the centre line; consecutive points that coincide are dropped.</summary>
    public void SetPoints(IReadOnlyList<Vector3> points)
    {
        var list = new List<Vector3>(points.Count);
        foreach (var p in points)
            if (list.Count == 0 || Vector3.DistanceSquared(list[^1], p) > 1e-6f) list.Add(p);
        _points = list.ToArray();
        _at = new float[_points.Length];
        for (var i = 1; i < _points.Length; i++) _at[i] = _at[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
    }

    /// <summary>
    /// How far along the path the point lies, on the ground plane. <paramref name="hint"/> is the
    /// segment found last time (kept by the caller): the search starts there and walks to the
    /// nearest segment, so following a bus costs a few segments a frame.
    /// </summary>
    public float DistanceAlong(Vector3 p, ref int hint)
    {
        if (_points.Length < 2) return 0f;
        hint = Math.Clamp(hint, 0, _points.Length - 2);
        var best = SquaredDistanceTo(hint, p, out var bestT);
        // Walk either way while the neighbour is nearer; a jump (a new bus, a restart) falls back to a full search.
        var moved = true;
        var steps = 0;
        while (moved && steps++ < 64)
        {
            moved = TryStep(hint - 1, p, ref best, ref bestT, ref hint) || TryStep(hint + 1, p, ref best, ref bestT, ref hint);
        }
        if (steps >= 64 || best > 400f)
        {
            for (var i = 0; i < _points.Length - 1; i++)
            {
                var d = SquaredDistanceTo(i, p, out var t);
                if (d >= best) continue;
                best = d;
                bestT = t;
                hint = i;
            }
        }
        return _at[hint] + bestT * (_at[hint + 1] - _at[hint]);
    }

    /// <summary>The point of the path at a distance along it (clamped to its ends).</summary>
    public Vector3 PointAt(float distance)
    {
        if (_points.Length == 0) return Vector3.Zero;
        if (_points.Length == 1 || distance <= 0f) return _points[0];
        if (distance >= _at[^1]) return _points[^1];
        var i = Array.BinarySearch(_at, distance);
        if (i < 0) i = ~i - 1;
        i = Math.Clamp(i, 0, _points.Length - 2);
        var t = (distance - _at[i]) / (_at[i + 1] - _at[i]);
        return Vector3.Lerp(_points[i], _points[i + 1], t);
    }

    private bool TryStep(int segment, Vector3 p, ref float best, ref float bestT, ref int hint)
    {
        if (segment < 0 || segment > _points.Length - 2) return false;
        var d = SquaredDistanceTo(segment, p, out var t);
        if (d >= best) return false;
        best = d;
        bestT = t;
        hint = segment;
        return true;
    }

    private float SquaredDistanceTo(int segment, Vector3 p, out float t)
    {
        var a = new Vector2(_points[segment].X, _points[segment].Z);
        var b = new Vector2(_points[segment + 1].X, _points[segment + 1].Z);
        var q = new Vector2(p.X, p.Z);
        var ab = b - a;
        var len2 = ab.LengthSquared();
        t = len2 > 1e-9f ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(q, a + ab * t);
    }
}
