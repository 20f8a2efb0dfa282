/*
 * Builds conifer, broadleaf and bush meshes from tapered cylinders and rough blobs, with the
 * height or size argument setting the proportions. Each call seeds its own Rng and draws from it
 * in a fixed order, so adding, removing or moving a draw changes what the later ones get. Crowns
 * and bushes hand AddBlob each blob together with its neighbours, through Cluster or directly, so
 * that facets buried in the overlap are left out.
 */
using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>Trees and bushes standing on the origin, their shapes varied by the seed.</summary>
public static class Trees
{
    /// <summary>A fir: a trunk under three stacked cones.</summary>
    public static MeshData Conifer(string name, float height, ulong seed)
    {
        var rng = new Rng(seed);
        var b = new MeshBuilder();
        var trunk = height * 0.18f;
        // The trunk runs 0.3 past the base of the lowest cone, so the two overlap instead of just
        // touching.
        b.AddCylinder(Vector3.Zero, new Vector3(0, trunk + 0.3f, 0), height * 0.045f, height * 0.035f, 6, Palette.Bark);
        var tiers = 3;
        var y = trunk;
        var radius = height * rng.Range(0.26f, 0.32f);
        for (var i = 0; i < tiers; i++)
        {
            // Each cone starts 55% of the way up the one below. At height 8 the bases sit at about
            // 1.44, 2.96 and 4.47, and the taller last cone ends near 7.75, slightly under the
            // nominal height.
            var tierHeight = (height - trunk) * (i == tiers - 1 ? 0.5f : 0.42f);
            var shade = Palette.Shade(Palette.ConiferGreen, 0.9f + 0.1f * i + rng.Range(-0.05f, 0.05f));
            b.AddCylinder(new Vector3(0, y, 0), new Vector3(0, y + tierHeight, 0), radius, 0f, 7, shade, Palette.Shade(shade, 0.7f), rng.Range(0f, 1f));
            y += tierHeight * 0.55f;
            radius *= 0.72f;
        }
        return b.Build(name);
    }

    /// <summary>A broadleaf: a leaning trunk with a crown of lumpy blobs.</summary>
    public static MeshData Broadleaf(string name, float height, ulong seed)
    {
        var rng = new Rng(seed);
        var b = new MeshBuilder();
        var trunkTop = new Vector3(rng.Range(-0.2f, 0.2f), height * 0.5f, rng.Range(-0.2f, 0.2f));
        b.AddCylinder(Vector3.Zero, trunkTop, height * 0.05f, height * 0.035f, 7, Palette.Bark);
        var crown = height * 0.28f;
        // Before roughness the main blob tops out at 0.5 + 0.28 * (0.9 + 0.85) = 0.99 of the
        // height.
        var centre = trunkTop + new Vector3(0, crown * 0.9f, 0);
        var blobs = new MeshBuilder.Blob[4];
        blobs[0] = new(centre, new Vector3(crown, crown * 0.85f, crown), 0.12f, rng.NextULong());
        for (var i = 0; i < 3; i++)
        {
            // Thirds of a turn plus up to one radian each, so two side blobs stay at least about
            // 63 degrees apart.
            var angle = MathF.Tau * i / 3 + rng.Range(0f, 1f);
            var offset = new Vector3(MathF.Cos(angle) * crown * 0.6f, rng.Range(-0.25f, 0.2f) * crown, MathF.Sin(angle) * crown * 0.6f);
            var r = crown * rng.Range(0.55f, 0.7f);
            blobs[i + 1] = new(centre + offset, new Vector3(r, r * 0.85f, r), 0.15f, rng.NextULong());
        }
        Cluster(b, blobs, Palette.LeafGreen, Palette.LeafDark);
        return b.Build(name);
    }

    /// <summary>A low round bush.</summary>
    public static MeshData Bush(string name, float size, ulong seed)
    {
        var rng = new Rng(seed);
        var b = new MeshBuilder();
        var r = size / 2;
        // Lifted by the roughness so no lump dips under the ground.
        var big = new MeshBuilder.Blob(new Vector3(0, r * 0.75f * 1.15f, 0), new Vector3(r, r * 0.75f, r), 0.15f, rng.NextULong());
        var small = new MeshBuilder.Blob(new Vector3(r * 0.5f, r * 0.55f * 1.15f, r * 0.2f), new Vector3(r * 0.6f, r * 0.55f, r * 0.6f), 0.15f, rng.NextULong());
        b.AddBlob(big, 1, Palette.LeafDark, Palette.LeafGreen, [small]);
        b.AddBlob(small, 1, Palette.LeafGreen, Palette.LeafDark, [big]);
        return b.Build(name);
    }

    /// <summary>Each ball of a crown without the facets the other balls hide.</summary>
    private static void Cluster(MeshBuilder b, MeshBuilder.Blob[] blobs, Color32 color, Color32 color2)
    {
        // One buffer refilled for each blob, so AddBlob must be done with it when it returns. At
        // least one blob is required, as an empty array would ask for a negative length.
        var others = new MeshBuilder.Blob[blobs.Length - 1];
        for (var i = 0; i < blobs.Length; i++)
        {
            for (int j = 0, k = 0; j < blobs.Length; j++)
                if (j != i) others[k++] = blobs[j];
            b.AddBlob(blobs[i], 1, color, color2, others);
        }
    }
}
