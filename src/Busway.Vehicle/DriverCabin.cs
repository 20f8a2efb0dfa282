using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Rendering;

namespace Busway.Vehicle;

/// <summary>
/// The bus as seen from the driver's seat. The outside of a bus is a closed shell, so a camera in
/// the seat would look at the back of its own panels; while the driving camera sits here the
/// outside is hidden and the cabin (dashboard, wheel, pillars, windscreen frame) shows instead,
/// with the road through the windscreen. Every other camera sees the outside.
/// </summary>
public sealed class DriverCabin : Behaviour
{
    /// <summary>The outside of the bus, hidden while seated.</summary>
    public List<MeshRenderer> Exterior { get; } = new();

    /// <summary>The cabin's object, shown only while seated.</summary>
    public GameObject? Cabin { get; set; }

    /// <summary>The driver's eyes in the bus object's own space.</summary>
    public Vector3 Eye { get; set; }

    /// <summary>How far the driver looks down from level, degrees: the road a few car lengths ahead sits mid-screen.</summary>
    public float LookDown { get; set; } = 4f;

    /// <summary>Field of view from the seat, degrees: a little wider than the chase view so the pillars frame the road.</summary>
    public float FieldOfView { get; set; } = 70f;

    public bool Seated { get; private set; }

    public void SetSeated(bool seated)
    {
        if (seated == Seated) return;
        Seated = seated;
        foreach (var r in Exterior)
            if (r.IsAlive()) r.Visible = !seated;
        if (Cabin.IsAlive()) Cabin.SetActive(seated);
    }

    /// <summary>The eye's place and the seat's view in the world: the camera rides with the body, as the cabin does.</summary>
    public (Vector3 position, Quaternion rotation) View()
    {
        var down = Quaternion.CreateFromAxisAngle(Vector3.UnitX, LookDown * MathF.PI / 180f);
        return (Transform.TransformPoint(Eye), Quaternion.Normalize(Transform.Rotation * down));
    }

    protected override void OnDeactivate() => SetSeated(false);
}
