using System.Numerics;
using Busway.Engine.Assets;
using Raylib_cs;
using EngineMaterial = Busway.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;

namespace Busway.Desktop.Rendering;

/// <summary>
/// The one lit program every surface is drawn with: vertex colour × material colour × texture,
/// lit by the sun (with shadows) and a sky/ground ambient, faded into fog. A plain and an
/// instanced variant share the uniforms, each also in a mirror's form, which alone works out
/// where each point lies in its camera's picture, and each in a form for flat-faced meshes
/// (lit once a corner, the light passed flat) and one for smooth ones (lit pixel by pixel).
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    private const int StaticShadowSlot = (int)MaterialMapIndex.Occlusion;
    private const int DynamicShadowSlot = (int)MaterialMapIndex.Emission;

    /// <summary>Plain and instanced programs of untextured and textured flat-faced surfaces, by how many shadow maps they read (see <see cref="Index"/>).</summary>
    private readonly Program[] _surfaces = new Program[2 * 2 * 3];

    /// <summary>
    /// Plain and instanced programs of untextured and textured smooth surfaces. They are few (the
    /// far versions) and small on screen, so, like the mirrors', each reads whatever maps the
    /// view has ready: eight programs fewer to keep (each some 0.4 MB in a software driver).
    /// </summary>
    private readonly Program[] _smooth = new Program[2 * 2];
    private readonly Program _mirror;
    private readonly Program _instancedMirror;
    private readonly Program[] _programs;
    private readonly ShadowMaps? _shadowSamplers;
    private RlMaterial _material;
    private readonly Texture2D _white;

    /// <summary>How many of the shadow maps the view has ready: 0, 1 (the static one) or 2.</summary>
    private int _viewMaps;

    /// <param name="shadowMaps">The maps the programs will read; when they compare in one read, the programs sample them as shadow samplers.</param>
    public LitShader(ShadowMaps? shadowMaps = null)
    {
        GraphicsContext.RequireOpen("the lit shader");
        var compare = shadowMaps is { DepthCompare: true };
        // A shadow sampler must always have a comparing texture bound, read or not.
        _shadowSamplers = compare ? shadowMaps : null;
        foreach (var textured in (ReadOnlySpan<bool>)[false, true])
        {
            for (var maps = 0; maps <= 2; maps++)
            {
                var fragment = ShaderSources.LitFragment(mirror: false, textured, compare, maps);
                foreach (var instanced in (ReadOnlySpan<bool>)[false, true])
                    _surfaces[Index(instanced, textured, maps)] = new Program(Raylib.LoadShaderFromMemory(ShaderSources.LitVertex(instanced, mirror: false, smooth: false), fragment), instanced);
            }
            var smoothFragment = ShaderSources.LitFragment(mirror: false, textured, compare, smooth: true);
            foreach (var instanced in (ReadOnlySpan<bool>)[false, true])
                _smooth[SmoothIndex(instanced, textured)] = new Program(Raylib.LoadShaderFromMemory(ShaderSources.LitVertex(instanced, mirror: false, smooth: true), smoothFragment), instanced);
        }
        // Mirrors are few and small: one program reads whatever maps are ready, for any mesh.
        var mirrored = ShaderSources.LitFragment(mirror: true, textured: true, compare, smooth: true);
        _mirror = new Program(Raylib.LoadShaderFromMemory(ShaderSources.LitVertex(instanced: false, mirror: true, smooth: true), mirrored), instanced: false, mirror: true);
        _instancedMirror = new Program(Raylib.LoadShaderFromMemory(ShaderSources.LitVertex(instanced: true, mirror: true, smooth: true), mirrored), instanced: true, mirror: true);
        _programs = [.. _surfaces, .. _smooth, _mirror, _instancedMirror];
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _surfaces[0].Shader;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private static int Index(bool instanced, bool textured, int maps) => (maps * 2 + (textured ? 1 : 0)) * 2 + (instanced ? 1 : 0);

    private static int SmoothIndex(bool instanced, bool textured) => (textured ? 2 : 0) + (instanced ? 1 : 0);

    /// <summary>
    /// Every surface lit pixel by pixel, flat-faced or not: the same picture, only slower
    /// (to tell what lighting once a corner saves, and that it changes nothing).
    /// </summary>
    public bool AlwaysSmooth { get; set; }

    /// <summary>True when every program compiled; raylib falls back to its default shader otherwise.</summary>
    public bool IsReady => Array.TrueForAll(_programs, Compiled);

    private static bool Compiled(Program p) => p.Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Draw calls since <see cref="ResetCounters"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles sent to the screen's views since <see cref="ResetCounters"/> (copies counted each).</summary>
    public long Triangles { get; private set; }

    /// <summary>Vertices sent to the screen's views since <see cref="ResetCounters"/>: what a software GPU shades one by one.</summary>
    public long Vertices { get; private set; }

    public void ResetCounters()
    {
        DrawCalls = 0;
        Triangles = 0;
        Vertices = 0;
    }

    /// <summary>Sets what stays the same for every surface of one view.</summary>
    public void BeginView(in SceneLight light, Vector3 viewPosition, ShadowMaps? shadows)
    {
        foreach (var program in _programs) program.Apply(light, viewPosition, shadows);
        _viewMaps = light.Shadows && shadows is { StaticReady: true } ? (shadows.DynamicReady ? 2 : 1) : 0;
        var staticTex = shadows is { StaticReady: true } ? shadows.StaticDepth : _shadowSamplers?.StaticDepth ?? default;
        var dynamicTex = shadows is { DynamicReady: true } ? shadows.DynamicDepth : _shadowSamplers?.DynamicDepth ?? default;
        _material.Maps[StaticShadowSlot].Texture = staticTex;
        _material.Maps[DynamicShadowSlot].Texture = dynamicTex;
    }

    /// <param name="shadowMaps">How many of the view's shadow maps this surface may need: 2 both, 1 the static one (no moving thing's shadow can fall on it), 0 none.</param>
    public void Draw(DeviceMesh mesh, in Matrix4x4 world, EngineMaterial material, int shadowMaps = 2)
    {
        PrepareSurface(instanced: false, mesh, material, shadowMaps);
        var m = ViewMath.ToRaylib(world);
        foreach (var part in mesh.Parts)
        {
            Raylib.DrawMesh(part, _material, m);
            DrawCalls++;
            Triangles += part.TriangleCount;
            Vertices += part.VertexCount;
        }
    }

    /// <summary>Many copies of one mesh in one call; <paramref name="worlds"/> are in raylib's layout already.</summary>
    public void DrawInstanced(DeviceMesh mesh, Matrix4x4[] worlds, int count, EngineMaterial material)
    {
        if (count <= 0) return;
        PrepareSurface(instanced: true, mesh, material, shadowMaps: 2);
        foreach (var part in mesh.Parts)
        {
            Raylib.DrawMeshInstanced(part, _material, worlds, count);
            DrawCalls++;
            Triangles += (long)part.TriangleCount * count;
            Vertices += (long)part.VertexCount * count;
        }
    }

    private void PrepareSurface(bool instanced, DeviceMesh mesh, EngineMaterial material, int shadowMaps)
    {
        var maps = Math.Min(_viewMaps, shadowMaps);
        var smooth = AlwaysSmooth || !mesh.FlatFaces;
        Program Surface(bool textured) => smooth ? _smooth[SmoothIndex(instanced, textured)] : _surfaces[Index(instanced, textured, maps)];
        _material.Maps[0].Color = ViewMath.ToColor(material.Color);
        if (material.RenderTexture?.DeviceHandle is DeviceRenderTarget { IsCurrent: true, Drawn: true } picture)
        {
            // What a camera drew this frame (or last): a mirror's picture by where each point
            // lies in it, any other by the mesh's texture coordinates.
            _material.Maps[0].Texture = picture.Texture;
            if (picture.MirrorViewProjection is { } viewProjection)
            {
                var mirror = instanced ? _instancedMirror : _mirror;
                _material.Shader = mirror.Shader;
                mirror.SetSurface(material, PictureMode.Mirror);
                mirror.SetPictureViewProjection(viewProjection);
                return;
            }
            Use(Surface(textured: true), material, PictureMode.Camera);
            return;
        }
        if (material.Texture is { } t)
        {
            _material.Maps[0].Texture = DeviceTexture.Of(t).Texture;
            Use(Surface(textured: true), material, PictureMode.Texture);
            return;
        }
        _material.Maps[0].Texture = _white;
        Use(Surface(textured: false), material, PictureMode.Texture);
    }

    private void Use(Program program, EngineMaterial material, PictureMode picture)
    {
        _material.Shader = program.Shader;
        program.SetSurface(material, picture);
    }

    private enum PictureMode
    {
        Texture = 0,
        Camera = 1,
        Mirror = 2,
    }

    public void Dispose()
    {
        if (!GraphicsContext.IsOpen) return;
        // The material's own default texture is raylib's, and its shader is one of ours.
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
        Raylib.MemFree(_material.Maps);
        foreach (var program in _programs) Raylib.UnloadShader(program.Shader);
    }

    private sealed class Program
    {
        private readonly int _texTransform, _surface, _light0, _light1, _normalOffset, _pictureViewProj;
        private readonly int _sunDirection, _sunColor, _ambientSky, _ambientGround, _fogColor, _fogDensity, _viewPosition, _shadowParams;
        private Vector4 _lastTexTransform = new(float.NaN);
        private Vector3 _lastSurface = new(float.NaN);
        private Matrix4x4 _lastPictureViewProj = new() { M11 = float.NaN };

        public Program(Shader shader, bool instanced, bool mirror = false)
        {
            Shader = shader;
            if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            shader.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(shader, "shadowMap");
            shader.Locs[(int)ShaderLocationIndex.MapEmission] = Raylib.GetShaderLocation(shader, "shadowMapDynamic");
            _texTransform = Raylib.GetShaderLocation(shader, "texTransform");
            _surface = Raylib.GetShaderLocation(shader, "surface");
            _light0 = Raylib.GetShaderLocation(shader, "lightViewProj[0]");
            _light1 = Raylib.GetShaderLocation(shader, "lightViewProj[1]");
            _normalOffset = Raylib.GetShaderLocation(shader, "normalOffset");
            _pictureViewProj = mirror ? Raylib.GetShaderLocation(shader, "pictureViewProj") : -1;
            _sunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
            _sunColor = Raylib.GetShaderLocation(shader, "sunColor");
            _ambientSky = Raylib.GetShaderLocation(shader, "ambientSky");
            _ambientGround = Raylib.GetShaderLocation(shader, "ambientGround");
            _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            _fogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
            _viewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
            _shadowParams = Raylib.GetShaderLocation(shader, "shadowParams");
        }

        public Shader Shader { get; }

        public void Apply(in SceneLight light, Vector3 viewPosition, ShadowMaps? shadows)
        {
            Raylib.SetShaderValue(Shader, _sunDirection, light.SunDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _sunColor, light.SunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _ambientSky, light.AmbientSky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _ambientGround, light.AmbientGround, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _fogColor, ViewMath.ToVector3(light.FogColor), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _fogDensity, light.FogDensity, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);

            var maps = 0f;
            if (light.Shadows && shadows is { StaticReady: true })
            {
                maps = shadows.DynamicReady ? 2f : 1f;
                Raylib.SetShaderValueMatrix(Shader, _light0, ViewMath.ToRaylib(shadows.StaticViewProjection));
                Raylib.SetShaderValueMatrix(Shader, _light1, ViewMath.ToRaylib(shadows.DynamicViewProjection));
                Raylib.SetShaderValue(Shader, _normalOffset, new Vector2(shadows.StaticTexelWorld * 1.5f, shadows.DynamicTexelWorld * 1.5f), ShaderUniformDataType.Vec2);
            }
            var p = shadows is null
                ? new Vector4(0, 0, 0, 0)
                : new Vector4(1f / shadows.StaticSize, 1f / shadows.DynamicSize, maps, shadows.DepthBias);
            Raylib.SetShaderValue(Shader, _shadowParams, p, ShaderUniformDataType.Vec4);
        }

        public void SetPictureViewProjection(in Matrix4x4 viewProjection)
        {
            if (viewProjection == _lastPictureViewProj) return;
            _lastPictureViewProj = viewProjection;
            Raylib.SetShaderValueMatrix(Shader, _pictureViewProj, ViewMath.ToRaylib(viewProjection));
        }

        public void SetSurface(EngineMaterial m, PictureMode picture)
        {
            var tt = new Vector4(m.TextureScale.X, m.TextureScale.Y, m.MainTextureOffset.X, m.MainTextureOffset.Y);
            if (tt != _lastTexTransform)
            {
                _lastTexTransform = tt;
                Raylib.SetShaderValue(Shader, _texTransform, tt, ShaderUniformDataType.Vec4);
            }
            var s = new Vector3(m.Unlit ? 1f : 0f, m.Emission, (float)picture);
            if (s != _lastSurface)
            {
                _lastSurface = s;
                Raylib.SetShaderValue(Shader, _surface, s, ShaderUniformDataType.Vec3);
            }
        }
    }
}
