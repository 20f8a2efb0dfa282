using System.Numerics;
using Busway.Content.Procedural;
using Busway.Desktop.Rendering;
using Busway.Engine.Assets;
using Busway.Engine.Hosting;
using Busway.Engine.Scenes;
using Busway.Engine.Widgets;
using Busway.Tests.Support;
using Raylib_cs;
using Image = Busway.Engine.Widgets.Image;

namespace Busway.Tests.Desktop;

/// <summary>
/// A widget's picture goes up from the mipmap level that is still as large as it is drawn:
/// it looks exactly as the whole picture did, and it is uploaded again when drawn larger.
/// </summary>
[Collection(TestCollections.Window)]
public sealed class PictureLevelTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    [Theory]
    [InlineData(256, 256, 110f, 110f, 1)]   // the HUD's buttons at 1080 rows
    [InlineData(256, 256, 73.3f, 73.3f, 1)]
    [InlineData(256, 256, 128f, 128f, 1)]   // exactly a level's size
    [InlineData(256, 256, 128.5f, 128f, 0)] // half a pixel more: the whole picture
    [InlineData(256, 256, 150f, 150f, 0)]   // the tutorial's hand
    [InlineData(256, 256, 34f, 34f, 2)]
    [InlineData(256, 256, 1f, 1f, 8)]
    [InlineData(480, 270, 100f, 60f, 1)]    // 135 rows cannot be halved exactly
    [InlineData(480, 270, 1920f, 1080f, 0)] // drawn larger than it is
    [InlineData(96, 96, 20f, 40f, 1)]       // the larger side decides
    [InlineData(256, 256, 0f, 0f, 0)]       // not laid out yet: not known
    [InlineData(256, 256, float.NaN, 50f, 0)]
    public void TheLevelIsTheSmallestOneStillAsLargeAsThePictureIsDrawn(int width, int height, float drawnWidth, float drawnHeight, int level) =>
        Assert.Equal(level, DeviceTexture.LevelFor(width, height, drawnWidth, drawnHeight));

    [DisplayFact]
    public void APictureDrawnFromItsLevelsLooksExactlyAsTheWholePictureDid()
    {
        var window = fixture.Window!;
        var pictures = new[] { Pictures.Render("Pause", 256), Pictures.Render("Hand", 256), Pictures.Render("Coin", 256) };
        float[] sizes = [110f, 73.3f, 40f, 128f];

        Picture Draw(string name, bool levels)
        {
            var uploads = new List<DeviceTexture>();
            window.BeginFrame();
            Raylib.ClearBackground(new Color(70, 90, 110, 255));
            var x = 4f;
            foreach (var size in sizes)
            {
                var y = 4f;
                foreach (var picture in pictures)
                {
                    var upload = DeviceTexture.Upload(picture, mipmaps: true, levels ? DeviceTexture.LevelFor(256, 256, size, size) : 0);
                    uploads.Add(upload);
                    var t = upload.Texture;
                    Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(x, y, size, size), Vector2.Zero, 0f, Color.White);
                    y += size + 4f;
                }
                x += size + 4f;
            }
            var path = Path.Combine(fixture.Directory, name + ".png");
            Assert.True(window.SaveScreenshot(path), string.Join("\n", fixture.Log));
            window.EndFrame();
            Assert.Equal(levels ? new[] { 1, 1, 1, 1, 1, 1, 2, 2, 2, 1, 1, 1 } : new int[12], uploads.Select(u => u.Level));
            foreach (var u in uploads) u.Dispose();
            return Picture.Load(path);
        }

        var whole = Draw("whole", levels: false);
        var fromLevels = Draw("levels", levels: true);
        Assert.True(whole.Count(0, 0, 400, 360, c => c.R > 200 && c.G > 200) > 2000, "the pictures are not on screen");
        var differing = whole.Pixels.Zip(fromLevels.Pixels).Count(p => p.First != p.Second);
        Assert.Equal(0, differing);
    }

    [DisplayFact]
    public void AWidgetsPictureGoesUpAtItsDrawnSize_AndAgainWholeWhenDrawnLarger()
    {
        using var fonts = GameFonts.Load(fixture.Log.Add);
        using var renderer = new RaylibRenderer(fixture.Window, fonts, log: fixture.Log.Add);
        var picture = Pictures.Render("Pause", 256);
        static RectLayout At(float x, float size) => RectLayout.At(new Vector2(x, 0.5f), Vector2.Zero, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        Image? big = null;
        using var host = new GameHost(new BuildList([TestScenes.Scene("Icons", (_, s) =>
        {
            var canvas = s.Create("Canvas");
            canvas.AddBehaviour<Canvas>();
            canvas.AddChild("small").AddBehaviour(new Image { Picture = picture, Layout = At(0.25f, 110) });
            big = canvas.AddChild("big").AddBehaviour(new Image { Picture = picture, Layout = At(0.6f, 110) });
        })]));
        host.World.Renderer = renderer;
        host.Boot();
        host.Frame();

        // 110 of 1080 rows in a 360-row window: 37 pixels, so the 64-pixel level.
        var small = Assert.IsType<DeviceTexture>(picture.DeviceHandle);
        Assert.Equal((2, 64), (small.Level, small.Texture.Width));

        // Grown in the frame the other widget has already drawn the smaller upload in.
        big!.Layout = At(0.6f, 900);
        var shot = Path.Combine(fixture.Directory, "grown.png");
        fixture.Window!.RequestScreenshot(shot);
        host.Frame();

        var whole = Assert.IsType<DeviceTexture>(picture.DeviceHandle);
        Assert.Equal((0, 256), (whole.Level, whole.Texture.Width));
        Assert.True(small.Disposed, "the smaller upload was kept beside the new one");
        // The small icon (around x 160) still shows its white bars, drawn before the upload it came from went.
        var pic = Picture.Load(shot);
        Assert.True(pic.Count(140, 160, 180, 200, c => c.R > 200 && c.G > 200 && c.B > 200) > 100, "the small icon lost its picture in the frame the large one went up");
        host.Frame();
        Assert.Same(whole, picture.DeviceHandle);
    }
}
