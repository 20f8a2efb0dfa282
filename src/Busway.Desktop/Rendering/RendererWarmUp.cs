using System.Collections.Concurrent;
using System.Diagnostics;
using Busway.Engine.Assets;
using Busway.Engine.Core;

namespace Busway.Desktop.Rendering;

/// <summary>
/// What the first level's first frames would otherwise upload, done a little at a time while the
/// menus are shown: the shared pictures of the driving screen (each one's mipmaps are drawn by the
/// GPU, 3–10 ms a picture on a software GPU) and the shared models. The game's warm-up world
/// hands them over from its worker (<see cref="Gather"/>); the window's thread uploads a few a
/// frame (<see cref="Frame"/>), never while a scene is loading.
/// </summary>
public sealed class RendererWarmUp
{
    private readonly ConcurrentQueue<object> _uploads = new();

    /// <summary>Work a frame may spend on uploads; one upload always goes, however long it takes.</summary>
    public double MillisecondsPerFrame { get; set; } = 2.0;

    /// <summary>Uploads still waiting.</summary>
    public int Pending => _uploads.Count;

    /// <summary>Uploads done ahead so far.</summary>
    public int Uploaded { get; private set; }

    /// <summary>
    /// Takes the pictures and moving meshes a world shows (the warm-up's level, played headless).
    /// Any thread; the world must not change meanwhile. Models that can be built again are left to
    /// the level: uploading lets their arrays go, and the level's build may read them again.
    /// </summary>
    public void Gather(World world)
    {
        UploadAhead.Gather(world, _uploads.Enqueue, (picture, width, height) => _uploads.Enqueue(new WidgetPicture(picture, width, height)), mesh =>
        {
            if (!mesh.CanBeMadeAgain) _uploads.Enqueue(mesh);
        });
        _framesSinceGather = 0;
    }

    /// <summary>Frames drawn since the last <see cref="Gather"/>: the scene shown then (the menus) is the one to warm up in.</summary>
    private volatile int _framesSinceGather = -1;

    /// <summary>
    /// One frame's share, before anything is drawn: uploads between loads; a scene arriving a
    /// frame or more after the hand-over means the trip to a level has begun (or the warm-up
    /// came late), and whatever still waits is left to the scenes that show it, which upload it
    /// as they arrive, rather than uploaded mid-drive. The window's thread only.
    /// </summary>
    public void Frame(bool sceneArrived, bool loading, float widgetScale)
    {
        _widgetScale = widgetScale;
        if (_framesSinceGather < 0) return;
        if (sceneArrived)
        {
            if (_framesSinceGather > 0) _uploads.Clear();
        }
        else if (!loading)
        {
            Step();
        }
        if (_framesSinceGather < int.MaxValue) _framesSinceGather++;
    }

    /// <summary>A widget's picture and the largest size it is drawn at, in reference pixels.</summary>
    private sealed record WidgetPicture(TextureData Picture, float Width, float Height);

    /// <summary>Reference pixels to window pixels, as the window's widgets are laid out.</summary>
    private float _widgetScale = 1f;

    /// <summary>Uploads what is waiting for about <see cref="MillisecondsPerFrame"/>.</summary>
    private void Step()
    {
        if (_uploads.IsEmpty) return;
        var started = Stopwatch.GetTimestamp();
        while (_uploads.TryDequeue(out var item))
        {
            if (Upload(item, _widgetScale)) Uploaded++;
            if (Stopwatch.GetElapsedTime(started).TotalMilliseconds >= MillisecondsPerFrame) break;
        }
    }

    private static bool Upload(object item, float widgetScale)
    {
        switch (item)
        {
            case WidgetPicture w:
                // A larger upload already there stays; a smaller one is replaced.
                var before = w.Picture.DeviceHandle;
                return DeviceTexture.Of(w.Picture, w.Width * widgetScale, w.Height * widgetScale) != before;
            case TextureData { DeviceHandle: DeviceTexture { IsCurrent: true } }:
            case MeshData { DeviceHandle: DeviceMesh { IsCurrent: true, HasUvs: true } }:
                return false;
            case TextureData picture:
                DeviceTexture.Of(picture);
                return true;
            case MeshData { HasArrays: true } mesh:
                DeviceMesh.Of(mesh);
                return true;
            default:
                return false;
        }
    }
}
