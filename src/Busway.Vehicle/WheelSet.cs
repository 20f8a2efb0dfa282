using System.Numerics;

namespace Busway.Vehicle;

/// <summary>One wheel as the suspension sees it this step.</summary>
public struct WheelState
{
    /// <summary>Mount point in body space: the top of the suspension's travel.</summary>
    public Vector3 Mount;
    public bool Front;
    public bool Left;
    public bool Grounded;

    /// <summary>Compression of the spring, metres (0 fully extended).</summary>
    public float Compression;

    /// <summary>Load on the tyre this step, newtons.</summary>
    public float Load;

    /// <summary>Where the tyre touches the ground (or would, when in the air), world space.</summary>
    public Vector3 ContactPoint;

    /// <summary>Sideways slip speed at the tyre, m/s; positive to the wheel's right.</summary>
    public float SideSlip;

    /// <summary>Turn of the wheel about its axle, radians, for drawing.</summary>
    public float Spin;
}

/// <summary>
/// Four ray-cast wheels under a bus body: springs and dampers with an anti-roll bar per axle,
/// tyres with a friction circle, rear-wheel drive and four-wheel brakes. Every force is scaled
/// by the body's mass, so the figures in <see cref="VehicleTuning"/> are accelerations.
/// Tyre forces act most of the way up to the centre of mass, as buses with a low, heavy chassis
/// behave: they lean a little in corners but the tyres do not lever them over.
/// </summary>
public sealed class WheelSet
{
    /// <summary>How far up towards the centre of mass the tyre forces act (1: no lean at all).</summary>
    private const float RollLeverage = 0.6f;

    private readonly VehicleTuning _tuning;
    private readonly WheelState[] _wheels = new WheelState[4];
    private readonly float _restLength;

    public WheelSet(VehicleTuning tuning)
    {
        _tuning = tuning;
        var halfTrack = tuning.Track * 0.5f;
        var halfBase = tuning.Wheelbase * 0.5f;
        var bottom = tuning.CenterOfMassDrop - tuning.BodySize.Y * 0.5f;
        // The suspension rests at a third of its travel compressed; mounts sit inside the body.
        _restLength = tuning.SuspensionTravel;
        var mountY = bottom - tuning.GroundClearance + tuning.WheelRadius + _restLength * 0.67f;
        var centre = -tuning.AxleOffset;
        _wheels[0] = new WheelState { Mount = new(-halfTrack, mountY, centre + halfBase), Front = true, Left = true };
        _wheels[1] = new WheelState { Mount = new(halfTrack, mountY, centre + halfBase), Front = true, Left = false };
        _wheels[2] = new WheelState { Mount = new(-halfTrack, mountY, centre - halfBase), Front = false, Left = true };
        _wheels[3] = new WheelState { Mount = new(halfTrack, mountY, centre - halfBase), Front = false, Left = false };
    }

    public ReadOnlySpan<WheelState> Wheels => _wheels;

    public int GroundedCount
    {
        get
        {
            var n = 0;
            foreach (ref readonly var w in _wheels.AsSpan())
                if (w.Grounded) n++;
            return n;
        }
    }

    /// <summary>
    /// Pushes the body for one step. <paramref name="steerRadians"/> turns the front wheels
    /// (positive to the right); <paramref name="drive"/> and <paramref name="brake"/> are the
    /// powertrain's accelerations.
    /// </summary>
    public void Step(IVehicleBody body, float steerRadians, float drive, float brake, bool handbrake, float dt)
    {
        var rot = body.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var mass = body.Mass;
        var com = body.CenterOfMass;
        var share = mass * 0.25f;
        var reach = _restLength + _tuning.WheelRadius;

        // Spring rate from the ride frequency: k = m (2πf)², per wheel.
        var omega = 2f * MathF.PI * _tuning.SuspensionFrequency;
        var k = share * omega * omega;
        var c = 2f * _tuning.SuspensionDamping * MathF.Sqrt(k * share);

        Span<float> compression = stackalloc float[4];
        Span<Vector3> normals = stackalloc Vector3[4];
        for (var i = 0; i < 4; i++)
        {
            ref var w = ref _wheels[i];
            var origin = body.Position + Vector3.Transform(w.Mount, rot);
            if (body.RayCast(origin, -up, reach, out var hit))
            {
                w.Grounded = true;
                w.Compression = Math.Clamp(reach - hit.Distance, 0f, _restLength);
                w.ContactPoint = hit.Point;
                normals[i] = hit.Normal;
                compression[i] = reach - hit.Distance;
            }
            else
            {
                w.Grounded = false;
                w.Compression = 0f;
                w.ContactPoint = origin - up * reach;
                w.Load = 0f;
                w.SideSlip = 0f;
                compression[i] = 0f;
            }
        }

        // Anti-roll bars: the more compressed side of an axle pushes up harder and the other side
        // less, so the body stays level through corners.
        Span<float> antiRoll = stackalloc float[4];
        for (var axle = 0; axle < 2; axle++)
        {
            var l = axle * 2;
            var r = l + 1;
            var diff = compression[l] - compression[r];
            var f = diff * k * _tuning.AntiRoll;
            if (_wheels[l].Grounded) antiRoll[l] += f;
            if (_wheels[r].Grounded) antiRoll[r] -= f;
        }

        var driveShare = 0;
        foreach (ref readonly var w in _wheels.AsSpan())
            if (!w.Front && w.Grounded) driveShare++;

        for (var i = 0; i < 4; i++)
        {
            ref var w = ref _wheels[i];
            if (!w.Grounded) continue;
            var n = normals[i];
            var compressionSpeed = -Vector3.Dot(body.VelocityAtPoint(w.ContactPoint), up);
            var springForce = k * compression[i] + c * compressionSpeed + antiRoll[i];
            // A bump stop: past the travel the spring stiffens sharply instead of letting the body hit the road.
            if (compression[i] > _restLength) springForce += (compression[i] - _restLength) * k * 8f;
            springForce = MathF.Max(0f, springForce);
            w.Load = springForce;
            body.AddForceAtPosition(up * springForce, w.ContactPoint);

            // Tyre frame on the ground plane.
            var wheelForward = forward;
            if (w.Front && steerRadians != 0f)
                wheelForward = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, steerRadians));
            var fwd = wheelForward - n * Vector3.Dot(wheelForward, n);
            if (fwd.LengthSquared() < 1e-6f) continue;
            fwd = Vector3.Normalize(fwd);
            // The world is left-handed (+X right of +Z), so up × forward points right.
            var side = Vector3.Normalize(Vector3.Cross(n, fwd));
            var pv = body.VelocityAtPoint(w.ContactPoint);
            var vLong = Vector3.Dot(pv, fwd);
            var vSide = Vector3.Dot(pv, side);
            w.SideSlip = vSide;
            w.Spin += vLong / _tuning.WheelRadius * dt;

            // The rear tyres hold a little more than the front: at the limit the bus runs wide
            // instead of swinging its tail round.
            var gripLimit = _tuning.TyreFriction * (w.Front ? 1f : 1.1f) * MathF.Max(springForce, 0f);

            // Sideways: take out part of the slip each step, as a stiff tyre does; a locked rear
            // wheel under the handbrake holds far less.
            var lateralStiffness = _tuning.LateralStiffness;
            if (handbrake && !w.Front) lateralStiffness *= 0.35f;
            var fSide = -vSide * share / dt * lateralStiffness;

            // Along: drive on the rear wheels, brakes everywhere, never more than stops the wheel.
            var fLong = 0f;
            if (!w.Front && driveShare > 0) fLong += drive * mass / driveShare;
            var brakeAccel = brake + (handbrake && !w.Front ? 6f : 0f);
            if (brakeAccel > 0f)
            {
                var stop = MathF.Abs(vLong) * share / dt;
                var want = MathF.Min(brakeAccel * share * (w.Front ? 1.1f : 0.9f), stop);
                fLong -= MathF.Sign(vLong) * want;
            }

            // Friction circle: the tyre's grip is shared between pushing and cornering.
            var total = MathF.Sqrt(fSide * fSide + fLong * fLong);
            if (total > gripLimit && total > 0f)
            {
                var s = gripLimit / total;
                fSide *= s;
                fLong *= s;
            }

            var tyreForce = fwd * fLong + side * fSide;
            var at = w.ContactPoint + up * (Vector3.Dot(com - w.ContactPoint, up) * RollLeverage);
            body.AddForceAtPosition(tyreForce, at);
        }
    }
}
