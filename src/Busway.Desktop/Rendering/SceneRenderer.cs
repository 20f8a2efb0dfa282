using System.Numerics;
using System.Runtime.CompilerServices;
using Busway.Engine.Assets;
using Busway.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Busway.Engine.Rendering.Material;

namespace Busway.Desktop.Rendering;

/// <summary>Switches for the 3D view, mostly for measuring what each costs.</summary>
public sealed class RenderSettings
{
    public bool Shadows { get; set; } = true;

    /// <summary>Copies of one mesh and material drawn in one call once there are this many.</summary>
    public bool Instancing { get; set; } = true;
    public int MinInstances { get; set; } = 3;

    public bool CullBackFaces { get; set; } = true;

    /// <summary>Side of the ground cells static scenery is merged by, in metres.</summary>
    public float StaticCellSize { get; set; } = StaticBatcher.DefaultCellSize;

    /// <summary>Leaves out what the fog has wholly hidden (fog factor above 99.6%).</summary>
    public bool FogCulling { get; set; } = true;
    public int StaticShadowSize { get; set; } = 2048;
    public int DynamicShadowSize { get; set; } = 1024;
    public float StaticShadowExtent { get; set; } = 200f;

    /// <summary>Depth bits of both shadow maps: 16, or more for the driver's own default (32 on Mesa).</summary>
    public int ShadowDepthBits { get; set; } = 16;

    /// <summary>
    /// Busy static chunks wholly farther than this (metres) are drawn in their far version, whose
    /// corners are merged on a grid of <see cref="FarCellSize"/>; 0 turns far versions off.
    /// </summary>
    public float FarDistance { get; set; } = 150f;
    public float FarCellSize { get; set; } = 1.6f;

    /// <summary>
    /// The size of the trims the scenery's lighter versions leave out (metres): a chunk is drawn
    /// in its lighter version once it is so far off that they would span under a pixel of the
    /// view. 0 turns lighter versions off.
    /// </summary>
    public float LightDetail { get; set; } = 0.12f;
    public float DynamicShadowExtent { get; set; } = 70f;

    /// <summary>The shadow maps compare and filter their 2×2 texels in one read where the GPU can (off: four plain reads).</summary>
    public bool DepthCompare { get; set; } = true;

    /// <summary>Surfaces no moving thing's shadow can reach skip reading the moving things' map, and those wholly outside the static map read none.</summary>
    public bool MovingShadowReach { get; set; } = true;

    /// <summary>Flat-faced meshes are lit once a corner and their light passed flat (off: every surface lit pixel by pixel, as smooth meshes are).</summary>
    public bool FlatLight { get; set; } = true;
}

/// <summary>Counts of one frame's 3D work.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public long Triangles;
    public long Vertices;
    public int ShadowDrawCalls;
    public int ChunksDrawn;
    public int ChunksCulled;
    public int ChunksFar;
    public int ObjectsDrawn;
    public int ObjectsCulled;

    /// <summary>Moving things drawn in their lighter version.</summary>
    public int ObjectsLight;
    public int Instanced;
    public int StaticBakes;

    /// <summary>The screen views' triangles by what they belong to: scenery chunks near and far, and the moving things.</summary>
    public long NearSceneryTriangles;
    public long LightSceneryTriangles;
    public long FarSceneryTriangles;
    public int ChunksLight;
    public long MovingTriangles;

    /// <summary>Triangles drawn into the moving things' shadow map this frame.</summary>
    public long ShadowTriangles;

    /// <summary>Draws of the views that no moving thing's shadow can reach (the moving things' map not read).</summary>
    public int DrawsOutOfMovingShadows;

    /// <summary>Draws of the views wholly outside the static shadow map (no shadow map read).</summary>
    public int DrawsOutOfShadowMaps;
}

/// <summary>
/// Where a view looks from and how: the camera's pose, lens and clear colour. A given
/// projection (a mirror's, clipped at its surface) replaces the one made from the lens,
/// flip included.
/// </summary>
public readonly record struct ViewSetup(
    Vector3 Position,
    Quaternion Rotation,
    float FieldOfView = 60f,
    float NearClip = 0.3f,
    float FarClip = 1200f,
    bool Mirrored = false,
    Color32? ClearColor = null,
    Matrix4x4? ProjectionOverride = null)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Matrix4x4 View => ViewMath.View(Position, Rotation);
    public Matrix4x4 Projection(float aspect) =>
        ProjectionOverride ?? ViewMath.Perspective(FieldOfView, aspect, NearClip, FarClip, Mirrored);
}

/// <summary>
/// Draws the 3D world for one or more views a frame: sky, static chunks, moving things (in
/// instanced batches where they repeat), transparent surfaces last, with sun shadows.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly LitShader _lit;
    private readonly ShadowMaps? _shadows;
    // Room for a busy level's moving things up front: growing mid-drive would allocate.
    private readonly List<int> _visible = new(256);
    private readonly List<int> _transparent = new(256);
    private readonly List<(float Distance, int Index)> _sortBuffer = new(256);
    private readonly List<int> _shadowCasters = new(256);
    private Matrix4x4[] _instanceBuffer = new Matrix4x4[64];
    private StaticScenery _scenery = StaticScenery.Empty;
    private RenderStats _stats;

    public SceneRenderer(RenderSettings? settings = null)
    {
        Settings = settings ?? new RenderSettings();
        try
        {
            _shadows = new ShadowMaps(Settings.StaticShadowSize, Settings.DynamicShadowSize, Settings.StaticShadowExtent, Settings.DynamicShadowExtent, Settings.ShadowDepthBits, Settings.DepthCompare);
        }
        catch (InvalidOperationException)
        {
            // No depth textures on this GPU: the game looks flatter but runs.
            _shadows = null;
        }
        _lit = new LitShader(_shadows);
    }

    public RenderSettings Settings { get; }
    public bool ShaderReady => _lit.IsReady;
    public bool ShadowsAvailable => _shadows is not null;
    public ShadowMaps? Shadows => _shadows;

    /// <summary>The moving things; fill it every frame before drawing.</summary>
    public DrawList Dynamic { get; } = new();

    /// <summary>The merged static scenery of the loaded scenes.</summary>
    public StaticScenery Scenery
    {
        get => _scenery;
        set
        {
            if (ReferenceEquals(_scenery, value)) return;
            _scenery = value ?? StaticScenery.Empty;
            _shadows?.Invalidate();
        }
    }

    public RenderStats Stats => _stats;

    public void ResetStats()
    {
        _stats = default;
        _lit.ResetCounters();
        _shadows?.ResetCounters();
    }

    /// <summary>
    /// Brings the shadow maps up to date for the main view; call once a frame before any view
    /// is drawn (the maps cannot be drawn while a view's render texture is bound).
    /// </summary>
    public void UpdateShadows(in ViewSetup view, in SceneLight light)
    {
        if (_shadows is null || !Settings.Shadows || !light.Shadows) return;
        var flat = view.Forward with { Y = 0 };
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;

        var staticFocus = view.Position + flat * (_shadows.StaticExtent * 0.3f);
        if (_shadows.NeedsBake(staticFocus, light.SunDirection))
        {
            _shadows.BeginStatic(staticFocus, light.SunDirection);
            var frustum = new Frustum(_shadows.StaticViewProjection);
            var chunks = _scenery.Chunks;
            for (var c = 0; c < chunks.Count; c++)
            {
                var chunk = chunks[c];
                if (!chunk.CastShadows || chunk.Material.Transparent || !frustum.Intersects(chunk.Bounds)) continue;
                // The lighter versions cast the same shadows: what they leave out is thinner than a texel of the map.
                _shadows.DrawCaster(StaticScenery.LightDeviceOf(chunk), Matrix4x4.Identity);
            }
            _shadows.EndStatic();
            _stats.StaticBakes++;
        }

        var dynamicFocus = view.Position + flat * (_shadows.DynamicExtent * 0.3f);
        _shadows.BeginDynamic(dynamicFocus, light.SunDirection);
        var lightFrustum = new Frustum(_shadows.DynamicViewProjection);
        _shadowCasters.Clear();
        MakeRoomForChoices();
        for (var i = 0; i < Dynamic.Count; i++)
        {
            var item = Dynamic[i];
            if (!item.CastShadows || item.Material.Transparent || !lightFrustum.Intersects(item.Bounds)) continue;
            _shadowCasters.Add(i);
            // What a lighter version leaves out is a few centimetres, under a texel of the map.
            _chosen[i] = item.FarMesh ?? item.Mesh;
        }
        SortByMeshAndMaterial(_shadowCasters);
        DrawRuns(_shadowCasters, shadowPass: true);
        _shadows.EndDynamic(_shadowCasters.Count > 0);
        ForgetChoices();
        _casterReach.Measure(Dynamic, _shadowCasters, _shadows.DynamicViewProjection, _shadows.DynamicSize);
    }

    /// <summary>Where in the moving things' shadow map this frame's casters lie.</summary>
    private readonly CasterReach _casterReach = new();

    /// <summary>
    /// How many shadow maps a surface within <paramref name="bounds"/> reads: none wholly
    /// outside the static map (far scenery), the static one where no moving shadow can fall,
    /// both otherwise.
    /// </summary>
    private int ShadowMapsFor(in Aabb bounds)
    {
        if (!Settings.MovingShadowReach) return 2;
        if (_shadows is { StaticReady: true } && CasterReach.OutsideMap(bounds, _shadows.StaticViewProjection, _shadows.StaticSize))
        {
            _stats.DrawsOutOfShadowMaps++;
            return 0;
        }
        if (_casterReach.Reaches(bounds)) return 2;
        _stats.DrawsOutOfMovingShadows++;
        return 1;
    }

    /// <summary>
    /// Draws one view into whatever is bound now: the screen, or <paramref name="target"/>, a
    /// camera's render texture. Surfaces that show <paramref name="target"/> are left out of it
    /// (a mirror does not appear in its own reflection, and the picture cannot be read while it
    /// is being drawn).
    /// </summary>
    public void RenderView(in ViewSetup view, in SceneLight light, int width, int height, RenderTexture? target = null)
    {
        if (width <= 0 || height <= 0) return;
        var aspect = (float)width / height;
        var viewMatrix = view.View;
        var projection = view.Projection(aspect);
        var viewProjection = viewMatrix * projection;

        if (view.ClearColor is { } clear)
        {
            Raylib.ClearBackground(ViewMath.ToColor(clear));
        }
        else
        {
            // The fog colour below the horizon; the sky above is painted behind the solid surfaces.
            Raylib.ClearBackground(ViewMath.ToColor(light.FogColor));
        }

        Raylib.BeginMode3D(new Camera3D(view.Position, view.Position + view.Forward, Vector3.UnitY, view.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(ViewMath.ToRaylib(projection));
        Rlgl.SetMatrixModelView(ViewMath.ToRaylib(viewMatrix));
        var shadowsOn = Settings.Shadows && light.Shadows && _shadows is not null;
        _lit.AlwaysSmooth = !Settings.FlatLight;
        _lit.BeginView(light, view.Position, shadowsOn ? _shadows : null);
        _mirroredView = ViewMath.FlipsWinding(projection);
        SetCulling(mirroredObject: false);

        var frustum = new Frustum(viewProjection);
        var fogLimit = Settings.FogCulling ? FogOpaqueDistance(light.FogDensity) : float.PositiveInfinity;
        var fogLimitSq = fogLimit * fogLimit;
        var farSq = Settings.FarDistance > 0f ? Settings.FarDistance * Settings.FarDistance : float.PositiveInfinity;
        // Pixels a metre spans one metre in front of the eye: the lighter versions take over
        // where what they leave out is under a pixel, at any resolution.
        var lightDistance = Settings.LightDetail > 0f ? Settings.LightDetail * MathF.Abs(projection.M22) * height * 0.5f : float.PositiveInfinity;
        var lightSq = lightDistance * lightDistance;
        var eye = view.Position;

        // Solid things first, nearest first: what is drawn later behind them fails the depth
        // test before it is shaded. The moving things (the bus right in front of the camera)
        // go before the scenery, then the scenery chunks from near to far.
        _visible.Clear();
        _transparent.Clear();
        MakeRoomForChoices();
        for (var i = 0; i < Dynamic.Count; i++)
        {
            var item = Dynamic[i];
            if (Shows(item.Material, target)) continue;
            var distanceSq = DistanceSquared(item.Bounds, eye);
            if (!frustum.Intersects(item.Bounds) || distanceSq > fogLimitSq) { _stats.ObjectsCulled++; continue; }
            (item.Material.Transparent ? _transparent : _visible).Add(i);
            var lighter = item.FarMesh is not null && distanceSq > lightSq;
            _chosen[i] = lighter ? item.FarMesh! : item.Mesh;
            if (lighter) _stats.ObjectsLight++;
            _stats.ObjectsDrawn++;
        }
        SortByMeshAndMaterial(_visible);
        var before = _lit.Triangles;
        DrawRuns(_visible, shadowPass: false);
        _stats.MovingTriangles += _lit.Triangles - before;

        // (Indexed loops: the chunk list's enumerator would be boxed, garbage every view.)
        var chunks = _scenery.Chunks;
        _chunkOrder.Clear();
        for (var c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            if (chunk.Material.Transparent || Shows(chunk.Material, target)) continue;
            if (!frustum.Intersects(chunk.Bounds)) { _stats.ChunksCulled++; continue; }
            var distanceSq = DistanceSquared(chunk.Bounds, eye);
            if (distanceSq > fogLimitSq) { _stats.ChunksCulled++; continue; }
            _chunkOrder.Add((distanceSq, c));
        }
        _chunkOrder.Sort(NearFirst);
        for (var k = 0; k < _chunkOrder.Count; k++)
        {
            var (distanceSq, c) = _chunkOrder[k];
            var chunk = chunks[c];
            var far = chunk.FarMesh is not null && distanceSq > farSq;
            var lighter = !far && chunk.LightMesh is not null && distanceSq > lightSq;
            before = _lit.Triangles;
            _lit.Draw(far ? StaticScenery.FarDeviceOf(chunk) : lighter ? StaticScenery.LightDeviceOf(chunk) : StaticScenery.DeviceOf(chunk), Matrix4x4.Identity, chunk.Material, ShadowMapsFor(chunk.Bounds));
            _stats.ChunksDrawn++;
            var drawn = _lit.Triangles - before;
            if (far)
            {
                _stats.ChunksFar++;
                _stats.FarSceneryTriangles += drawn;
            }
            else if (lighter)
            {
                _stats.ChunksLight++;
                _stats.LightSceneryTriangles += drawn;
            }
            else _stats.NearSceneryTriangles += drawn;
        }

        if (view.ClearColor is null)
        {
            SkyPainter.PaintBehind(height, SkyPainter.HorizonRow(viewMatrix, projection, view.Forward, height), light.SkyTop, light.SkyHorizon);
            SetCulling(mirroredObject: false);
        }

        // See-through surfaces last, far to near, without writing depth.
        Rlgl.DisableDepthMask();
        for (var c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            if (!chunk.Material.Transparent || Shows(chunk.Material, target) || !frustum.Intersects(chunk.Bounds) || DistanceSquared(chunk.Bounds, eye) > fogLimitSq) continue;
            _lit.Draw(StaticScenery.DeviceOf(chunk), Matrix4x4.Identity, chunk.Material, ShadowMapsFor(chunk.Bounds));
            _stats.ChunksDrawn++;
        }
        SortFarToNear(_transparent, view.Position);
        foreach (var i in _transparent) DrawSingle(i);
        Rlgl.EnableDepthMask();

        Raylib.EndMode3D();
        // Raylib's 2D drawing expects its own culling back.
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();

        ForgetChoices();
        _stats.DrawCalls = _lit.DrawCalls;
        _stats.Triangles = _lit.Triangles;
        _stats.Vertices = _lit.Vertices;
        _stats.ShadowDrawCalls = _shadows?.DrawCalls ?? 0;
        _stats.ShadowTriangles = _shadows?.Triangles ?? 0;
    }

    private bool _mirroredView;

    /// <summary>The opaque chunks of a view that are drawn, with their distance squared, nearest first.</summary>
    private readonly List<(float DistanceSq, int Index)> _chunkOrder = new(512);

    // Ties keep the chunk list's order, so a frame draws exactly as the one before it did.
    private static readonly Comparison<(float DistanceSq, int Index)> NearFirst = static (a, b) =>
    {
        var c = a.DistanceSq.CompareTo(b.DistanceSq);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    };

    private static bool Shows(EngineMaterial material, RenderTexture? target) =>
        target is not null && ReferenceEquals(material.RenderTexture, target);

    /// <summary>Where exponential-squared fog of this density has hidden 99.6% of a surface; unlimited without fog.</summary>
    public static float FogOpaqueDistance(float density) => density > 0f ? 2.35f / density : float.PositiveInfinity;

    private static float DistanceSquared(in Aabb box, Vector3 p) => Vector3.DistanceSquared(Vector3.Clamp(p, box.Min, box.Max), p);

    /// <summary>
    /// The game's meshes are wound counter-clockwise as seen from their front in the
    /// left-handed world (normal = (c − a) × (b − a)), which the view keeps counter-clockwise on
    /// screen: OpenGL's front, so its back faces are culled. A mirrored view or a mirrored
    /// object turns that round.
    /// </summary>
    private void SetCulling(bool mirroredObject)
    {
        if (!Settings.CullBackFaces)
        {
            Rlgl.DisableBackfaceCulling();
            return;
        }
        Rlgl.EnableBackfaceCulling();
        var cullGlFront = _mirroredView ^ mirroredObject;
        Rlgl.SetCullFace(cullGlFront ? 0 : 1);
    }

    /// <summary>Which mesh of each moving thing the pass under way draws: its own, or its lighter version.</summary>
    private MeshData[] _chosen = new MeshData[64];

    private void MakeRoomForChoices()
    {
        if (_chosen.Length < Dynamic.Count) _chosen = new MeshData[Math.Max(Dynamic.Count, _chosen.Length * 2)];
    }

    /// <summary>The choices hold meshes: let go of them after each pass, so a scene's meshes can go with it.</summary>
    private void ForgetChoices() => Array.Clear(_chosen, 0, Math.Min(Dynamic.Count, _chosen.Length));

    private void DrawSingle(int index)
    {
        var item = Dynamic[index];
        if (item.Mirrored) SetCulling(mirroredObject: true);
        _lit.Draw(DeviceMesh.Of(_chosen[index]), item.World, item.Material, ShadowMapsFor(item.Bounds));
        if (item.Mirrored) SetCulling(mirroredObject: false);
    }

    private void DrawRuns(List<int> order, bool shadowPass)
    {
        var start = 0;
        while (start < order.Count)
        {
            var first = Dynamic[order[start]];
            var end = start + 1;
            while (end < order.Count && SameBatch(order[start], order[end])) end++;
            var count = end - start;
            if (Settings.Instancing && count >= Settings.MinInstances && !first.Mirrored)
            {
                if (_instanceBuffer.Length < count) _instanceBuffer = new Matrix4x4[Math.Max(count, _instanceBuffer.Length * 2)];
                for (var k = 0; k < count; k++) _instanceBuffer[k] = ViewMath.ToRaylib(Dynamic[order[start + k]].World);
                var mesh = DeviceMesh.Of(_chosen[order[start]]);
                if (shadowPass) _shadows!.DrawCastersInstanced(mesh, _instanceBuffer, count);
                else _lit.DrawInstanced(mesh, _instanceBuffer, count, first.Material);
                if (!shadowPass) _stats.Instanced += count;
            }
            else
            {
                for (var k = start; k < end; k++)
                {
                    if (shadowPass) _shadows!.DrawCaster(DeviceMesh.Of(_chosen[order[k]]), Dynamic[order[k]].World);
                    else DrawSingle(order[k]);
                }
            }
            start = end;
        }
    }

    private bool SameBatch(int x, int y)
    {
        var (a, b) = (Dynamic[x], Dynamic[y]);
        return ReferenceEquals(_chosen[x], _chosen[y]) && ReferenceEquals(a.Material, b.Material) && a.Mirrored == b.Mirrored;
    }

    private void SortByMeshAndMaterial(List<int> order)
    {
        if (order.Count < 2) return;
        // A Comparison, not an IComparer: sorting by an IComparer makes a delegate every call.
        order.Sort(_batchOrder ??= new BatchComparer(this).Compare);
    }

    private Comparison<int>? _batchOrder;

    private sealed class BatchComparer(SceneRenderer renderer)
    {
        public int Compare(int x, int y)
        {
            var a = renderer.Dynamic[x];
            var b = renderer.Dynamic[y];
            var c = RuntimeHelpers.GetHashCode(renderer._chosen[x]).CompareTo(RuntimeHelpers.GetHashCode(renderer._chosen[y]));
            if (c != 0) return c;
            c = RuntimeHelpers.GetHashCode(a.Material).CompareTo(RuntimeHelpers.GetHashCode(b.Material));
            return c != 0 ? c : x.CompareTo(y);
        }
    }

    private void SortFarToNear(List<int> order, Vector3 eye)
    {
        if (order.Count < 2) return;
        _sortBuffer.Clear();
        foreach (var i in order) _sortBuffer.Add((Vector3.DistanceSquared(Dynamic[i].Bounds.Center, eye), i));
        _sortBuffer.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        order.Clear();
        foreach (var (_, i) in _sortBuffer) order.Add(i);
    }

    public void Dispose()
    {
        _lit.Dispose();
        _shadows?.Dispose();
    }
}
