using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Busway.Desktop.Window;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Rendering;
using Busway.Engine.Scenes;
using Raylib_cs;
using EngineMaterial = Busway.Engine.Rendering.Material;

namespace Busway.Desktop.Rendering;

/// <summary>
/// The engine's renderer on raylib. Each frame it draws what the world holds: cameras with a
/// render texture into their textures, then the screen camera (the enabled one with the
/// highest depth) with the scene's sun and fog, then the widgets, then the overlay pictures, then the canvases that sit above them;
/// and presents the frame. Static mesh renderers are merged into chunks whenever the set of
/// them changes (a scene loaded or unloaded); the rest are drawn where they are each frame.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private static readonly EngineMaterial DefaultMaterial = new("default");

    private readonly GameWindow? _window;
    private readonly Action<string> _log;
    private readonly List<StaticItem> _staticItems = new();
    private readonly List<Camera> _textureCameras = new();
    private (int Count, long Signature) _staticKey = (-1, 0);
    private readonly List<Scene> _scenesSeen = new();
    private bool _releasePending;
    private bool _releaseRipe;
    private Task<StaticScenery>? _merging;
    private List<StaticItem>? _unmerged;
    private long _mergeStarted;
    private readonly bool _shadowsWanted;
    private float _drawDistance = float.MaxValue;
    private float _resolutionScale = 1f;
    private readonly ScaledView _scaledView = new();

    /// <param name="window">The window to present into at the end of each frame; null leaves presenting to the caller.</param>
    /// <param name="fonts">The faces labels are drawn with.</param>
    /// <param name="log">Where notes about the renderer go (scenery rebuilds); the game's log is left alone.</param>
    public RaylibRenderer(GameWindow? window, GameFonts fonts, RenderSettings? settings = null, Action<string>? log = null)
    {
        GraphicsContext.RequireOpen("the renderer");
        _window = window;
        _log = log ?? (_ => { });
        Scene = new SceneRenderer(settings);
        // The caller's switch (benchmarks turn shadows off) and the player's quality both have to allow shadows.
        _shadowsWanted = Scene.Settings.Shadows;
        Widgets = new WidgetPainter(fonts);
        if (!Scene.ShaderReady) _log("Renderer: the lit shader did not compile; surfaces are drawn unlit");
        if (!Scene.ShadowsAvailable) _log("Renderer: no depth textures on this GPU; shadows are off");
    }

    public SceneRenderer Scene { get; }
    public WidgetPainter Widgets { get; }

    /// <summary>Uploads made ahead while the menus are shown, for the first level's first frames.</summary>
    public RendererWarmUp WarmUp { get; } = new();

    /// <summary>Whether a screen camera drew the last frame (menus without one show a plain background).</summary>
    public bool DrewCamera { get; private set; }

    /// <summary>Pixels the screen's 3D view was drawn at in the last frame (fewer than the window's at a lower resolution scale).</summary>
    public int ViewWidth { get; private set; }
    public int ViewHeight { get; private set; }

    private int _framesSinceViewTexture;

    /// <summary>Whether the texture the view is kept in (or drawn at a lower resolution into) is held now.</summary>
    public bool HoldsViewTexture => _scaledView.Loaded;

    /// <summary>Frames after which the view's texture goes when nothing has used it.</summary>
    public const int ViewTextureIdleFrames = 120;

    private ulong _screenKey;
    private bool _screenPictureKept;

    /// <summary>Whether the last frame's 3D view was the picture kept from the frame before, copied, not drawn.</summary>
    public bool ScreenViewKept { get; private set; }

    private ulong _shadowKey;

    /// <summary>Whether the shadow maps were brought up to date in the last frame (false: kept from the frame before, or no shadows).</summary>
    public bool ShadowMapsDrawn { get; private set; }

    /// <summary>Cameras that drew into their textures in the last frame (those whose picture could not be kept).</summary>
    public int TextureViewsDrawn { get; private set; }

    /// <summary>Times the static scenery has been merged.</summary>
    public int SceneryBuilds { get; private set; }

    /// <summary>
    /// Static scenery of at least this many triangles is merged on a worker thread (a level's
    /// takes a few hundred milliseconds); until it is ready its meshes are drawn as they are.
    /// </summary>
    public int BackgroundMergeFrom { get; set; } = 20_000;

    /// <summary>Whether a merge of the static scenery is under way on a worker thread.</summary>
    public bool MergingScenery => _merging is not null;

    /// <summary>The colour behind everything when no camera draws.</summary>
    public Color32 EmptyColor { get; set; } = new(16, 18, 24);

    /// <summary>Where the topmost solid full-window widget of this frame stands in the widgets' draw list, or −1.</summary>
    private int _coverIndex = -1;

    /// <summary>Whether that cover is above the overlay pictures, so they are hidden too.</summary>
    private bool _overlayCovered;

    /// <summary>Whether a solid widget covered the whole window in the last frame, so no 3D view was drawn.</summary>
    public bool ViewCovered => _coverIndex >= 0;

    private int ScreenWidth => _window?.Width ?? Raylib.GetScreenWidth();
    private int ScreenHeight => _window?.Height ?? Raylib.GetScreenHeight();
    private int Width => _window?.RenderWidth ?? Raylib.GetRenderWidth();
    private int Height => _window?.RenderHeight ?? Raylib.GetRenderHeight();

    public void BeginFrame(World world)
    {
        _window?.BeginFrame();
        Scene.ResetStats();
        var arrived = ReleaseWithScenes(world);
        // Between loads only: a scene arriving has its own uploads, and a level being built may read the models.
        WarmUp.Frame(arrived, world.Scenes.IsLoading, world.Widgets.Scale);
        Scene.Settings.Shadows = _shadowsWanted && world.Graphics.Shadows;
        _drawDistance = world.Graphics.DrawDistance;
        _resolutionScale = world.Graphics.ResolutionScale;
        Collect(world);

        var lighting = SceneLighting.Current(world);
        var light = lighting is null ? SceneLight.Default : SceneLight.From(lighting);
        var main = Camera.Main(world);

        // Under a solid full-window widget (the loading screen) no view is drawn at all: on a
        // software GPU drawing the scene being left costs more than building the next one.
        _coverIndex = Widgets.SolidCoverIndex(world, ScreenWidth, ScreenHeight);
        var split = world.Widgets.AboveOverlayStart;
        _overlayCovered = _coverIndex >= 0 && _coverIndex >= split;
        if (_coverIndex >= 0) main = null;
        DrewCamera = main is not null;

        ViewSetup? screenView = main is null ? null : MainView(main);
        var shadowsOn = Scene.Settings.Shadows && Scene.ShadowsAvailable && light.Shadows;
        ShadowMapsDrawn = false;
        var viewKey = screenView is { } v ? ViewKey.Of(v, null, light, shadowsOn, Scene.Scenery, Scene.Dynamic, Scene.Settings) : 0UL;
        if (screenView is { } sv)
        {
            // The maps follow the screen's view and the moving things: with none of it changed
            // (the showroom at rest) last frame's maps are this frame's. The key sees everything
            // a picture is drawn from, so a still scene is never drawn again for nothing: a
            // periodic redraw would be the one slow frame of an otherwise even menu.
            var shadowKey = shadowsOn ? viewKey : 0UL;
            if (shadowsOn && shadowKey != _shadowKey)
            {
                Scene.UpdateShadows(sv, light);
                ShadowMapsDrawn = true;
            }
            _shadowKey = shadowKey;
        }

        // Cameras that draw into textures go first, so the screen's view can show their pictures.
        _textureCameras.Clear();
        var all = world.AllBehaviours;
        for (var i = 0; i < all.Count && _coverIndex < 0; i++)
            if (all[i] is Camera { TargetTexture: not null } c && c.IsActiveAndEnabled) _textureCameras.Add(c);
        _textureCameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        TextureViewsDrawn = 0;
        foreach (var cam in _textureCameras)
        {
            var target = DeviceRenderTarget.Of(cam.TargetTexture!);
            var view = ViewOf(cam);
            // A picture drawn from exactly what it would be drawn from now is kept (the showroom's
            // mirror while nothing moves). One drawn this frame may show in the next camera's.
            var key = ViewKey.Of(view, screenView, light, shadowsOn, Scene.Scenery, Scene.Dynamic, Scene.Settings) ^ (ulong)TextureViewsDrawn;
            if (target.Drawn && key == target.Key) continue;
            target.Key = key;
            TextureViewsDrawn++;
            Raylib.BeginTextureMode(target.Target);
            Scene.RenderView(view, light, target.Width, target.Height, cam.TargetTexture);
            Raylib.EndTextureMode();
            // A camera that clips at a surface draws that surface's reflection.
            target.MarkDrawn(view.ProjectionOverride is { } p ? view.View * p : null);
        }

        ScreenViewKept = false;
        if (screenView is not { } screen)
        {
            Raylib.ClearBackground(ViewMath.ToColor(EmptyColor));
            (ViewWidth, ViewHeight) = (0, 0);
            _screenKey = 0;
            _screenPictureKept = false;
        }
        else
        {
            // The view drawn from exactly what it was drawn from last frame is the same picture:
            // a view that stays still for a second frame is drawn into a texture, and from then
            // on that texture is copied to the screen until anything changes (the showroom at rest).
            var key = viewKey ^ (ulong)TextureViewsDrawn * 0x9E3779B97F4A7C15UL ^ (ulong)Width << 32 ^ (ulong)Height << 48
                ^ BitConverter.SingleToUInt32Bits(_resolutionScale);
            var unchanged = key == _screenKey && key != 0;
            _screenKey = key;
            if (unchanged && _screenPictureKept)
            {
                ScreenViewKept = true;
                _scaledView.Stretch(Width, Height);
            }
            else if (unchanged || _resolutionScale < 1f)
            {
                _scaledView.Begin(Width, Height, _resolutionScale);
                (ViewWidth, ViewHeight) = (_scaledView.Width, _scaledView.Height);
                Scene.RenderView(screen, light, ViewWidth, ViewHeight);
                _scaledView.EndAndStretch(Width, Height);
                _screenPictureKept = unchanged;
            }
            else
            {
                (ViewWidth, ViewHeight) = (Width, Height);
                Scene.RenderView(screen, light, Width, Height);
                _screenPictureKept = false;
            }
        }
        // A full-window texture is some 16 MB at 1920×1080 (colour and depth): one not used for a
        // while (the drive after the countdown) is given back.
        if (ScreenViewKept || _screenPictureKept || _resolutionScale < 1f) _framesSinceViewTexture = 0;
        else if (++_framesSinceViewTexture == ViewTextureIdleFrames) _scaledView.Release();

        if (!_overlayCovered) Widgets.Draw(world, ScreenWidth, ScreenHeight, aboveOverlay: false, fromIndex: Math.Max(_coverIndex, 0));
    }

    public void DrawOverlayPicture(TextureData picture, ScreenRect rect, Color32 tint)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || _overlayCovered) return;
        var texture = DeviceTexture.Of(picture).Texture;
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height),
            new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0f, ViewMath.ToColor(tint));
    }

    public void EndFrame(World world)
    {
        // Full-screen ads sit on canvases above the overlay pictures (the banner backgrounds).
        Widgets.Draw(world, ScreenWidth, ScreenHeight, aboveOverlay: true, fromIndex: Math.Max(_coverIndex, 0));
        _window?.EndFrame();
    }

    /// <summary>Draws a camera's render texture as a picture in window pixels (for showing a mirror on screen).</summary>
    public void DrawRenderTexture(RenderTexture texture, ScreenRect rect, Color32 tint)
    {
        var target = DeviceRenderTarget.Of(texture);
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, target.Width, -target.Height),
            new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0f, ViewMath.ToColor(tint));
    }

    /// <summary>The screen's view, reaching no further than the player's draw distance.</summary>
    private ViewSetup MainView(Camera c)
    {
        var view = ViewOf(c);
        return view.FarClip <= _drawDistance || view.ProjectionOverride is not null ? view : view with { FarClip = MathF.Max(_drawDistance, view.NearClip + 0.1f) };
    }

    public static ViewSetup ViewOf(Camera c) => new(
        c.Transform.Position,
        c.Transform.Rotation,
        Math.Clamp(c.FieldOfView, 1f, 179f),
        Math.Max(0.01f, c.NearClip),
        Math.Max(c.FarClip, Math.Max(0.01f, c.NearClip) + 0.1f),
        c.FlipHorizontally,
        c.ClearColor,
        c.ProjectionOverride);

    /// <summary>Gathers the moving mesh renderers and rebuilds the static chunks when their set has changed.</summary>
    private void Collect(World world)
    {
        var dynamic = Scene.Dynamic;
        dynamic.Clear();
        var count = 0;
        long signature = 0;
        var all = world.AllBehaviours;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is not MeshRenderer { Visible: true, Mesh: { } mesh } mr || !mr.IsActiveAndEnabled) continue;
            if (mr.IsStatic)
            {
                count++;
                signature += Mix(RuntimeHelpers.GetHashCode(mr)) ^ Mix(RuntimeHelpers.GetHashCode(mesh) + 17);
                continue;
            }
            dynamic.Add(mesh, mr.Transform.LocalToWorld, mr.Material ?? DefaultMaterial, mr.CastShadows, mr.FarMesh);
        }
        if ((count, signature) != _staticKey)
        {
            _staticKey = (count, signature);
            RebuildScenery(world);
        }
        if (_merging is not null) TakeMergedScenery();
        // While the merge runs the scenery is drawn piece by piece, as moving things are.
        if (_unmerged is not null)
            foreach (var item in _unmerged) dynamic.Add(item.Mesh, item.World, item.Material, item.CastShadows);
    }

    private void TakeMergedScenery()
    {
        if (!_merging!.IsCompleted) return;
        var merging = _merging;
        var items = _unmerged!;
        _merging = null;
        _unmerged = null;
        var merged = merging.IsCompletedSuccessfully ? merging.Result : MergeScenery(items);
        Scene.Scenery = merged;
        SceneryBuilds++;
        // The pieces' own uploads were only for the frames of the merge.
        foreach (var item in items)
            if (item.Mesh.DeviceHandle is DeviceMesh d) d.Dispose();
        ReleaseMergedArrays(items);
        _log($"Renderer: {items.Count} static meshes merged into {merged.Chunks.Count} chunks in {Stopwatch.GetElapsedTime(_mergeStarted).TotalMilliseconds:F0} ms (in the background)");
        var uploading = Stopwatch.StartNew();
        merged.UploadAll();
        _log($"Renderer: the chunks uploaded in {uploading.Elapsed.TotalMilliseconds:F0} ms");
        // The merge's working buffers are dead now; without this the heap keeps them resident
        // for the whole level (about 70 MB in the forest levels).
        var watch = Stopwatch.StartNew();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        // A scene seen gone only this frame waits for the next one's release, as without a merge.
        if (_releaseRipe)
        {
            _releasePending = false;
            _releaseRipe = false;
            GC.WaitForPendingFinalizers();
            var released = DeviceResources.ReleaseOrphans(collect: false);
            if (released > 0) _log($"Renderer: {released} meshes and textures of the scenes that went given back with the merge's memory");
        }
        NativeHeap.Trim();
        _log($"Renderer: the merge's memory given back in {watch.Elapsed.TotalMilliseconds:F0} ms");
    }

    /// <summary>
    /// Pieces only the renderer reads (a level's own scenery) live on in the merged chunks, so
    /// their arrays go: in the forest and city levels that is about 20 MB.
    /// </summary>
    private static void ReleaseMergedArrays(List<StaticItem> items)
    {
        foreach (var item in items)
        {
            if (item.Mesh.RendererOnly) item.Mesh.ReleaseArrays();
            if (item.FarMesh is { RendererOnly: true } far) far.ReleaseArrays();
        }
    }

    private StaticScenery MergeScenery(List<StaticItem> items) =>
        items.Count == 0 ? StaticScenery.Empty : new StaticScenery(items, Scene.Settings.StaticCellSize, Scene.Settings.FarDistance > 0f ? Scene.Settings.FarCellSize : 0f);

    /// <summary>
    /// A scene that went takes its uploads with it: in the first frame after it left in which no
    /// scene arrives (its objects are out of the world's lists by then), or when the next scene's
    /// background merge takes over, everything uploaded for data nobody holds any more is given back. What the scenes still loaded share, or a cache keeps, stays on the GPU.
    /// A scene that came has what it may show later uploaded at once (<see cref="UploadAhead"/>).
    /// </summary>
    /// <returns>Whether a scene arrived in this frame.</returns>
    private bool ReleaseWithScenes(World world)
    {
        var loaded = world.Scenes.LoadedScenes;
        var arrived = false;
        for (var i = 0; i < loaded.Count; i++) arrived |= !_scenesSeen.Contains(loaded[i]);
        // While a merge runs, its takeover's collection gives them back with its own (one pause,
        // not two); so does one that a scene arriving now may start (the level after the loading
        // screen), rather than a full collection in the very frame the level first shows.
        if (_releasePending && _merging is null && !arrived)
        {
            _releasePending = false;
            var watch = Stopwatch.StartNew();
            var released = DeviceResources.ReleaseOrphans();
            if (released > 0) _log($"Renderer: {released} meshes and textures of the scenes that went given back in {watch.Elapsed.TotalMilliseconds:F0} ms");
        }
        // Seen gone in an earlier frame: nothing of the frame drawn with it holds its data any more.
        _releaseRipe = _releasePending;
        foreach (var seen in _scenesSeen)
            if (!seen.IsLoaded) _releasePending = true;
        _scenesSeen.Clear();
        for (var i = 0; i < loaded.Count; i++) _scenesSeen.Add(loaded[i]);
        if (arrived)
        {
            // The pictures go up at the size the window draws them at.
            world.Widgets.UpdateCanvas(new Vector2(ScreenWidth, ScreenHeight));
            UploadAhead.All(world);
            Widgets.PrepareLabels(world);
        }
        return arrived;
    }

    private static long Mix(int h) => unchecked((long)((ulong)(uint)h * 0x9E3779B97F4A7C15UL));

    private void RebuildScenery(World world)
    {
        var watch = Stopwatch.StartNew();
        _staticItems.Clear();
        var triangles = 0L;
        var leftOut = 0;
        var all = world.AllBehaviours;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is not MeshRenderer { Visible: true, IsStatic: true, Mesh: { } mesh } mr || !mr.IsActiveAndEnabled) continue;
            if (!mesh.HasArrays)
            {
                // Merged once and let go: the scenery's set changed after it was merged, which no
                // scene of the game does; better a missing piece than no frame at all.
                leftOut++;
                continue;
            }
            var far = mr.FarMesh is { HasArrays: true } f ? f : null;
            _staticItems.Add(new StaticItem(mesh, mr.Transform.LocalToWorld, mr.Material ?? DefaultMaterial, mr.CastShadows, far));
            triangles += mesh.TriangleCount;
        }
        if (leftOut > 0) _log($"Renderer: {leftOut} static meshes were merged before and let go; the new merge leaves them out");
        var old = Scene.Scenery;
        // A merge still running was for a set that is gone; its result is dropped (nothing of it is uploaded).
        _merging = null;
        _unmerged = null;
        if (triangles >= BackgroundMergeFrom)
        {
            var items = new List<StaticItem>(_staticItems);
            _unmerged = items;
            _mergeStarted = Stopwatch.GetTimestamp();
            _merging = Task.Run(() => MergeScenery(items));
            Scene.Scenery = StaticScenery.Empty;
        }
        else
        {
            Scene.Scenery = MergeScenery(_staticItems);
            SceneryBuilds++;
            ReleaseMergedArrays(_staticItems);
            Scene.Scenery.UploadAll();
            if (_staticItems.Count > 0)
                _log($"Renderer: {_staticItems.Count} static meshes merged into {Scene.Scenery.Chunks.Count} chunks in {watch.Elapsed.TotalMilliseconds:F0} ms");
        }
        if (!ReferenceEquals(old, StaticScenery.Empty)) old.Dispose();
    }

    public void Dispose()
    {
        if (!ReferenceEquals(Scene.Scenery, StaticScenery.Empty)) Scene.Scenery.Dispose();
        _scaledView.Dispose();
        Scene.Dispose();
    }
}
