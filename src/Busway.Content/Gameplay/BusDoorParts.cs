using System.Numerics;
using Busway.Content.Procedural;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Rendering;
using Busway.Game.Routes;

namespace Busway.Content.Gameplay;

/// <summary>
/// The moving door a bus wears on a route: one leaf over the model's painted passenger door and
/// the dark doorway behind it. Both are built once per model and shared; a racing bus has neither.
/// </summary>
public static class BusDoorParts
{
    public const string DoorsName = "PassengerDoor";

    /// <summary>How far outside the painted door the shut leaf's inner face sits, metres.</summary>
    private const float LeafGap = 0.035f;

    private const float LeafThickness = 0.03f;

    /// <summary>Adds the door to a bus whose body mesh sits at <paramref name="bodyAt"/> (the door's object takes the body's space); inactive until the route run shows it.</summary>
    public static void Attach(GameObject bus, VehicleModel model, Vector3 bodyAt)
    {
        if (model.Door is not { } door) return;
        var hw = model.Width * 0.5f;
        var doors = bus.AddChild(DoorsName, active: false);
        doors.Transform.LocalPosition = bodyAt;

        var (leafMesh, insideMesh) = Meshes(model.Id, door);
        var leaf = doors.AddChild("DoorLeaf");
        var leafLook = leaf.AddBehaviour<MeshRenderer>();
        leafLook.Mesh = leafMesh;
        leafLook.Material = LeafPaint;
        leafLook.CastShadows = false;

        var inside = doors.AddChild("Doorway", active: false);
        inside.Transform.LocalPosition = new Vector3(hw, door.Bottom, door.Middle);
        var insideLook = inside.AddBehaviour<MeshRenderer>();
        insideLook.Mesh = insideMesh;
        insideLook.Material = InsidePaint;
        insideLook.CastShadows = false;

        doors.AddBehaviour(new BusDoors
        {
            leaf = leaf,
            doorway = inside,
            shutAt = new Vector3(hw, door.Bottom, door.Middle),
            slide = door.Width + 0.05f,
            opening = new Vector3(hw, 0f, door.Middle),
        });
    }

    private static (MeshData Leaf, MeshData Inside) Meshes(string modelId, DoorSpan door)
    {
        lock (CacheLock)
        {
            if (!Cache.TryGetValue(modelId, out var made)) Cache[modelId] = made = (Leaf(modelId, door), Inside(modelId, door));
            return made;
        }
    }

    /// <summary>The leaf, its origin at the foot of the door's middle on the body's side: glass in a black frame with a kick plate.</summary>
    private static MeshData Leaf(string modelId, DoorSpan door)
    {
        var b = new MeshBuilder();
        float w = door.Width * 0.5f, h = door.Height, x0 = LeafGap, x1 = LeafGap + LeafThickness;
        const float frame = 0.06f;
        b.AddBoxBetween(new Vector3(x0, 0f, -w), new Vector3(x1, h, w), Palette.GlassLight);
        foreach (var z in new[] { -w + frame / 2, w - frame / 2 })
            b.AddBoxBetween(new Vector3(x1 - 0.005f, 0f, z - frame / 2), new Vector3(x1 + 0.012f, h, z + frame / 2), Palette.Black);
        b.AddBoxBetween(new Vector3(x1 - 0.005f, h - frame, -w), new Vector3(x1 + 0.012f, h, w), Palette.Black);
        b.AddBoxBetween(new Vector3(x1 - 0.005f, 0f, -w), new Vector3(x1 + 0.012f, 0.42f, w), Palette.DarkMetal);
        b.AddBoxBetween(new Vector3(x1 - 0.005f, h * 0.45f, -w), new Vector3(x1 + 0.012f, h * 0.45f + 0.05f, w), Palette.Black);
        return b.Build(modelId + ".DoorLeaf");
    }

    /// <summary>The open doorway in the same place: the dark inside, a lit step and a yellow grab pole.</summary>
    private static MeshData Inside(string modelId, DoorSpan door)
    {
        var b = new MeshBuilder();
        var w = door.Width * 0.5f;
        b.AddBoxBetween(new Vector3(0.026f, 0f, -w), new Vector3(0.032f, door.Height, w), new Color32(22, 24, 30));
        b.AddBoxBetween(new Vector3(0.028f, 0f, -w), new Vector3(0.05f, 0.08f, w), new Color32(250, 210, 70));
        b.AddBoxBetween(new Vector3(0.03f, 0.1f, w - 0.16f), new Vector3(0.045f, door.Height - 0.1f, w - 0.12f), new Color32(235, 190, 40));
        return b.Build(modelId + ".Doorway");
    }

    private static readonly Dictionary<string, (MeshData, MeshData)> Cache = new(StringComparer.Ordinal);
    private static readonly Lock CacheLock = new();
    private static readonly Material LeafPaint = new("BusDoor");
    private static readonly Material InsidePaint = new("Doorway");
}
