using Busway.Engine.Assets;
using Raylib_cs;

namespace Busway.Desktop.Window;

/// <summary>The game's own pictures handed to raylib as CPU images: the window icon, the desktop entry's PNG.</summary>
public static unsafe class IconImage
{
    /// <summary>Runs <paramref name="use"/> with a raylib image of the picture (RGBA, 8 bits each); the image lives only for the call.</summary>
    public static T With<T>(TextureData picture, Func<Image, T> use)
    {
        var bytes = new byte[picture.Width * picture.Height * 4];
        var pixels = picture.Pixels;
        for (var i = 0; i < pixels.Length; i++)
        {
            bytes[i * 4] = pixels[i].R;
            bytes[i * 4 + 1] = pixels[i].G;
            bytes[i * 4 + 2] = pixels[i].B;
            bytes[i * 4 + 3] = pixels[i].A;
        }
        fixed (byte* data = bytes)
        {
            var image = new Image
            {
                Data = data,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return use(image);
        }
    }

    /// <summary>Writes the picture as a PNG; false when the file could not be written.</summary>
    public static bool SavePng(TextureData picture, string path) => With(picture, image => Raylib.ExportImage(image, path));
}
