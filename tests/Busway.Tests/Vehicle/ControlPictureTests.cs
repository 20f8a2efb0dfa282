using Busway.Engine.Assets;
using Busway.Vehicle;

namespace Busway.Tests.Vehicle;

public class ControlPictureTests
{
    public static TheoryData<string> Pedals => new() { nameof(ControlPictures.Pedal), nameof(ControlPictures.BrakePedal) };

    private static TextureData Get(string name) => name == nameof(ControlPictures.Pedal) ? ControlPictures.Pedal : ControlPictures.BrakePedal;

    [Theory]
    [MemberData(nameof(Pedals))]
    public void APedalIsAShapeWithRibsAndARimNotABlankCard(string name)
    {
        var pic = Get(name);
        var opaque = pic.Pixels.Where(p => p.A == 255).ToList();
        // A shape with room around it, not a card filling its square.
        Assert.InRange(opaque.Count, pic.Pixels.Length / 5, pic.Pixels.Length * 3 / 4);
        // Dark ribs, mid-grey rubber and a bright rim, each a fair share of the pad.
        int Share(Func<Color32, bool> f) => opaque.Count(f) * 100 / opaque.Count;
        Assert.True(Share(p => p.R < 90) >= 10, "no ribs");
        Assert.True(Share(p => p.R is >= 120 and < 190) >= 20, "no rubber");
        Assert.True(Share(p => p.R >= 220) >= 8, "no rim");
    }

    [Fact]
    public void TheBrakeAndTheAcceleratorLookDifferent()
    {
        var same = ControlPictures.Pedal.Pixels.Zip(ControlPictures.BrakePedal.Pixels).Count(p => p.First.A == p.Second.A);
        Assert.True(same < ControlPictures.Pedal.Pixels.Length * 0.85f, "the two pedals have nearly the same outline");
    }
}
