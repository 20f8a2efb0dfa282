using Busway.Content.Levels;
using Busway.Content.Procedural;
using Busway.Desktop.Rendering;
using Busway.Engine.Assets;
using Busway.Engine.Rendering;
using Busway.Tests.Support;

namespace Busway.Tests.Desktop;

/// <summary>A shared picture or model lets its data go once on the GPU and makes it again when anyone reads it.</summary>
[Collection(TestCollections.Window)]
public sealed class PictureReleaseTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    private static TextureData Stripes(string name) =>
        new(name, 4, 2, Enumerable.Range(0, 8).Select(i => new Color32((byte)(i * 30), 0, (byte)(255 - i * 30))).ToArray());

    [DisplayFact]
    public void ACataloguedPictureLetsItsPixelsGoWhenUploaded_AndGetsTheSameOnesBack_AnUnsharedOneKeepsThem()
    {
        Assert.NotNull(fixture.Window);
        var builds = 0;
        var catalogue = new AssetCatalogue<TextureData>("picture").Add("Stripes", () =>
        {
            builds++;
            return Stripes("Stripes");
        });
        var shared = catalogue.Get("Stripes");
        var own = Stripes("own");

        DeviceTexture.Of(shared);
        DeviceTexture.Of(own);

        Assert.False(shared.HoldsPixels);
        Assert.True(own.HoldsPixels);
        // Read again (another window's upload, a test): the same picture, made once more.
        Assert.Equal(Stripes("x").Pixels, shared.Pixels);
        Assert.Equal(2, builds);
        Assert.True(shared.HoldsPixels);
        var again = DeviceTexture.Upload(shared);
        Assert.Equal((4, 2), (again.Texture.Width, again.Texture.Height));
        again.Dispose();
    }

    [DisplayFact]
    public void ATrafficCarsMeshesLetTheirArraysGoWhenUploaded_AndAreBuiltAgainForAnotherUpload()
    {
        Assert.NotNull(fixture.Window);
        var car = TrafficCars.Make(0, new Random(7));
        var look = car.GetBehaviourInChildren<MeshRenderer>()!;
        var mesh = look.Mesh!;
        var far = look.FarMesh!;
        var colours = (Color32[])mesh.Colors.Clone();

        DeviceMesh.Of(mesh);
        DeviceMesh.Of(far);

        Assert.False(mesh.HasArrays);
        Assert.False(far.HasArrays);
        Assert.Same(mesh.DeviceHandle, DeviceMesh.Of(mesh));
        // Another window's upload (or anyone reading them) gets the same car in the same paint.
        var again = DeviceMesh.Upload(mesh);
        Assert.Equal(mesh.TriangleCount, again.TriangleCount);
        Assert.Equal(colours, mesh.Colors);
        again.Dispose();
        // Drawn again from its first upload, it lets the arrays go once more.
        Assert.Same(mesh.DeviceHandle, DeviceMesh.Of(mesh));
        Assert.False(mesh.HasArrays);
    }

    [Fact]
    public void PixelsMadeAgainAtAnotherSizeAreRefused()
    {
        var picture = Stripes("Stripes");
        picture.CanBeRemade(() => new Color32[3]);
        picture.ReleasePixels();

        var error = Assert.Throws<InvalidOperationException>(() => picture.Pixels);

        Assert.Contains("'Stripes'", error.Message);
    }
}
