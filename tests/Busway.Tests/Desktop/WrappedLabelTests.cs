using Busway.Desktop.Rendering;
using Busway.Engine.Assets;
using Busway.Engine.Hosting;
using Busway.Engine.Scenes;
using Busway.Engine.Widgets;
using Busway.Tests.Support;

namespace Busway.Tests.Desktop;

/// <summary>
/// A label whose text changes to a hint too long for it (the tutorial's) is wrapped and drawn
/// without making garbage: the lines are stretches of the text, not strings of their own.
/// </summary>
[Collection(TestCollections.Window)]
public sealed class WrappedLabelTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    [DisplayFact]
    public void ANewLongHintIsWrappedAndDrawn_WithoutAllocating()
    {
        using var fonts = GameFonts.Load(fixture.Log.Add);
        using var renderer = new RaylibRenderer(fixture.Window, fonts, log: fixture.Log.Add);
        Label hint = null!;
        using var host = new GameHost(new BuildList([TestScenes.Scene("Hint", (_, s) =>
        {
            var canvas = s.Create("Canvas");
            canvas.AddBehaviour<Canvas>();
            hint = canvas.AddChild("hint").AddBehaviour(new Label { Text = "GO", FontSize = 60, Color = Color32.White, Shadow = false, Wrap = true,
                Layout = RectLayout.Centered(900, 600) });
        })]));
        host.World.Renderer = renderer;
        host.Boot();
        host.RunFrames(3);

        // Made before measuring, as the game's hints are constants.
        var text = string.Concat("PRESS BRAKE TO STOP , YOU WILL ALSO GO IN REVERSE ", "WHEN STOPPED ");
        hint.Text = text;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Frame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var shot = Path.Combine(fixture.Directory, "hint.png");
        fixture.Window!.RequestScreenshot(shot);
        host.Frame();

        var pic = Picture.Load(shot);
        var rowsWithText = 0;
        var inText = false;
        for (var y = 0; y < pic.Height; y++)
        {
            var lit = pic.Count(0, y, pic.Width, y + 1, c => c.R > 200 && c.G > 200 && c.B > 200) > 0;
            if (lit && !inText) rowsWithText++;
            inText = lit;
        }
        Assert.True(rowsWithText >= 2, $"the hint was drawn in {rowsWithText} bands of lines");
        Assert.Equal(0L, allocated);
    }
}
