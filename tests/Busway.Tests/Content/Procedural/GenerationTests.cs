/*
 * Guards that procedural assets are repeatable: each listed catalogue's entries are built twice
 * and compared as raw bytes. Catalogues pairs a kind's names with a maker that builds an asset and
 * flattens it, through a Bytes overload or a direct cast, so one loop covers them all. A second
 * test covers sharing and the error for unknown names.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Busway.Content.Procedural;
using Busway.Engine.Assets;

namespace Busway.Tests.Content.Procedural;

public class GenerationTests
{
    [Fact]
    public void GeneratingAgain_GivesTheSameBytes()
    {
        // The makers call Create, which builds afresh; Get would return one shared object twice
        // and the comparison would prove nothing.
        foreach (var (kind, names, make) in Catalogues())
        foreach (var name in names)
            Assert.True(make(name).SequenceEqual(make(name)), $"{kind} '{name}' came out different the second time");
    }

    [Fact]
    public void Catalogues_ShareWhatTheyBuild_AndNameWhatTheyKnowWhenAskedForTheUnknown()
    {
        Assert.Same(BusModels.Get(BusModels.City), BusModels.Get(BusModels.City));
        Assert.NotSame(BusModels.Get(BusModels.City), BusModels.Catalogue.Create(BusModels.City));
        Assert.False(SoundLibrary.Catalogue.TryGet("button click", out _)); // names are case-sensitive

        var e = Assert.Throws<KeyNotFoundException>(() => SceneryModels.Get("Building.Castle"));
        Assert.Contains("Building.Castle", e.Message);
        Assert.Contains("Building.House", e.Message);
    }

    private static IEnumerable<(string Kind, IReadOnlyList<string> Names, Func<string, byte[]> Make)> Catalogues()
    {
        yield return ("bus", BusModels.Ids, id => Bytes(BusModels.Catalogue.Create(id)));
        yield return ("traffic", TrafficModels.Ids, id => Bytes(TrafficModels.Catalogue.Create(id)));
        yield return ("scenery", SceneryModels.Names, n => Bytes(SceneryModels.Catalogue.Create(n)));
        yield return ("texture", TextureLibrary.Names, n => Bytes(TextureLibrary.Catalogue.Create(n)));
        yield return ("picture", Pictures.Names, n => Bytes(Pictures.Catalogue.Create(n)));
        yield return ("sound", SoundLibrary.Names, n => MemoryMarshal.AsBytes(SoundLibrary.Catalogue.Create(n).Samples.AsSpan()).ToArray());
        // A track is reduced to its 32-byte hash, so no byte copy of its samples is made for the
        // comparison.
        yield return ("music", MusicLibrary.Tracks, n => SHA256.HashData(MemoryMarshal.AsBytes(MusicLibrary.Catalogue.Create(n).Samples.AsSpan())));
    }

    private static byte[] Bytes(VehicleModel v) =>
        Bytes(v.Body).Concat(Bytes(v.Wheel)).Concat(v.Wheels.SelectMany(w => BitConverter.GetBytes(w.Position.X + w.Position.Z))).ToArray();

    /// <summary>
    /// The arrays are taken as raw memory, so the match is exact to the bit: no tolerance, and even
    /// 0 and -0 differ.
    /// </summary>
    private static byte[] Bytes(MeshData m) =>
    [
        .. MemoryMarshal.AsBytes(m.Positions.AsSpan()), .. MemoryMarshal.AsBytes(m.Normals.AsSpan()), .. MemoryMarshal.AsBytes(m.Uvs.AsSpan()),
        .. MemoryMarshal.AsBytes(m.Colors.AsSpan()), .. MemoryMarshal.AsBytes(m.Indices.AsSpan()),
    ];

    private static byte[] Bytes(TextureData t) => MemoryMarshal.AsBytes(t.Pixels.AsSpan()).ToArray();
}
