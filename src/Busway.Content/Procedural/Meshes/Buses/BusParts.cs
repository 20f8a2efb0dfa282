using System.Numerics;

namespace Busway.Content.Procedural;

/// <summary>Details several bus designs share.</summary>
internal static class BusParts
{
    /// <summary>Mirrors on arms at the front corners (or at <paramref name="front"/>), heads at height <paramref name="top"/>.</summary>
    public static void Mirrors(VehicleKit kit, float top, float reach, float? front = null)
    {
        var hw = kit.HalfWidth;
        var z = front ?? kit.Front;
        kit.BothSides(b =>
        {
            b.AddBoxBetween(new Vector3(hw - 0.05f, top - 0.05f, z - 0.15f), new Vector3(hw + reach, top, z - 0.08f), Palette.Black);
            kit.Rounded(b, new Vector3(hw + reach, top - 0.3f, z - 0.1f), new Vector3(0.1f, 0.5f, 0.16f), 0.03f, Palette.Black);
        });
    }
}

