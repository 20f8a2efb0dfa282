using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Busway.Desktop.Rendering;

/// <summary>
/// Sun shadows in two depth maps. The static map holds the scenery around the view and is baked
/// only when the view has moved far from where it was last baked (or the sun turned); the
/// smaller dynamic map holds the moving things and is redrawn every frame. Drawing all of the
/// scenery into one map each frame would cost about half the frame rate on a software GPU.
/// </summary>
public sealed unsafe class ShadowMaps : IDisposable
{
    private readonly RenderTexture2D _static;
    private readonly RenderTexture2D _dynamic;
    private readonly Shader _depth;
    private readonly Shader _depthInstanced;
    private RlMaterial _material;
    private Vector3 _bakedCenter;
    private Vector3 _bakedSun;
    private bool _hasBake;

    public ShadowMaps(int staticSize = 2048, int dynamicSize = 1024, float staticExtent = 200f, float dynamicExtent = 70f, int depthBits = 16)
    {
        GraphicsContext.RequireOpen("shadow maps");
        StaticSize = staticSize;
        DynamicSize = dynamicSize;
        StaticExtent = staticExtent;
        DynamicExtent = dynamicExtent;
        _static = LoadDepthTarget(staticSize, depthBits);
        _dynamic = LoadDepthTarget(dynamicSize, depthBits);
        StaticDepthBits = DepthStorage.Bits(_static.Depth.Id);
        DynamicDepthBits = DepthStorage.Bits(_dynamic.Depth.Id);
        _depth = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _depthInstanced = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertexInstanced, ShaderSources.DepthFragment);
        _depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depthInstanced, "instanceTransform");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _depth;
    }

    public int StaticSize { get; }
    public int DynamicSize { get; }

    /// <summary>The depth bits the driver keeps a texel of each map (0 where it cannot be asked).</summary>
    public int StaticDepthBits { get; }
    public int DynamicDepthBits { get; }

    /// <summary>Side of the square of ground each map covers, in metres.</summary>
    public float StaticExtent { get; }
    public float DynamicExtent { get; }

    public float StaticTexelWorld => StaticExtent / StaticSize;
    public float DynamicTexelWorld => DynamicExtent / DynamicSize;

    /// <summary>Depth units are metres over the light's depth range.</summary>
    public float DepthBias => 2.5f * StaticTexelWorld / DepthRange;

    private float DepthRange => 2f * LightDistance;
    private float LightDistance => 220f;

    public Matrix4x4 StaticViewProjection { get; private set; }
    public Matrix4x4 DynamicViewProjection { get; private set; }
    public bool StaticReady { get; private set; }
    public bool DynamicReady { get; private set; }
    public Texture2D StaticDepth => _static.Depth;
    public Texture2D DynamicDepth => _dynamic.Depth;

    /// <summary>How often the static map has been baked; benchmarks and tests read it.</summary>
    public int StaticBakes { get; private set; }

    public int DrawCalls { get; private set; }

    /// <summary>Triangles drawn into either map since <see cref="ResetCounters"/> (copies counted each).</summary>
    public long Triangles { get; private set; }

    /// <summary>Forget the bake (new scenery was loaded).</summary>
    public void Invalidate()
    {
        _hasBake = false;
        StaticReady = false;
    }

    /// <summary>Whether the static map must be baked again for a view centred on <paramref name="focus"/>.</summary>
    public bool NeedsBake(Vector3 focus, Vector3 sunDirection)
    {
        if (!_hasBake) return true;
        var d = focus - _bakedCenter;
        d.Y = 0;
        return d.Length() > StaticExtent * 0.25f || Vector3.Dot(sunDirection, _bakedSun) < 0.9999f;
    }

    public void BeginStatic(Vector3 focus, Vector3 sunDirection)
    {
        _bakedCenter = focus;
        _bakedSun = sunDirection;
        _hasBake = true;
        StaticViewProjection = LightViewProjection(focus, sunDirection, StaticExtent, StaticSize);
        Begin(_static, StaticViewProjection);
    }

    public void EndStatic()
    {
        End();
        StaticReady = true;
        StaticBakes++;
    }

    public void BeginDynamic(Vector3 focus, Vector3 sunDirection)
    {
        DynamicViewProjection = LightViewProjection(focus, sunDirection, DynamicExtent, DynamicSize);
        Begin(_dynamic, DynamicViewProjection);
    }

    public void EndDynamic(bool drewAnything)
    {
        End();
        DynamicReady = drewAnything;
    }

    public void DrawCaster(DeviceMesh mesh, in Matrix4x4 world)
    {
        _material.Shader = _depth;
        var m = ViewMath.ToRaylib(world);
        foreach (var part in mesh.Parts)
        {
            Raylib.DrawMesh(part, _material, m);
            DrawCalls++;
            Triangles += part.TriangleCount;
        }
    }

    public void DrawCastersInstanced(DeviceMesh mesh, Matrix4x4[] worlds, int count)
    {
        _material.Shader = _depthInstanced;
        foreach (var part in mesh.Parts)
        {
            Raylib.DrawMeshInstanced(part, _material, worlds, count);
            DrawCalls++;
            Triangles += (long)part.TriangleCount * count;
        }
    }

    public void ResetCounters()
    {
        DrawCalls = 0;
        Triangles = 0;
    }

    /// <summary>
    /// Looks along the sun at a square around <paramref name="focus"/>; the centre is snapped to
    /// whole texels so the edges of shadows do not crawl as the view moves.
    /// </summary>
    internal Matrix4x4 LightViewProjection(Vector3 focus, Vector3 sunDirection, float extent, int size)
    {
        var up = MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = Busway.Engine.Core.EulerMath.LookRotation(sunDirection, up);
        var axes = ViewMath.View(Vector3.Zero, rotation);
        var local = Vector3.Transform(focus, axes);
        var texel = extent / size;
        local.X = MathF.Round(local.X / texel) * texel;
        local.Y = MathF.Round(local.Y / texel) * texel;
        var view = axes * Matrix4x4.CreateTranslation(-local.X, -local.Y, -local.Z + LightDistance);
        return view * ViewMath.Orthographic(extent * 0.5f, extent * 0.5f, 0f, DepthRange);
    }

    private void Begin(RenderTexture2D target, in Matrix4x4 viewProjection)
    {
        Raylib.BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(ViewMath.ToRaylib(viewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
    }

    private static void End()
    {
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// A framebuffer with only a depth texture. At 16 bits a step of depth is 440 m / 65,536,
    /// about 7 mm, far below the bias of a quarter metre, so shadows fall as at the driver's
    /// default depth (32 bits on Mesa) in half the bytes (the static map: 8 MB instead of 16).
    /// </summary>
    private static RenderTexture2D LoadDepthTarget(int size, int depthBits)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        target.Texture = new Texture2D { Id = 0, Width = size, Height = size };
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        if (depthBits <= 16 && depth != 0) DepthStorage.MakeSixteenBit(depth, size);
        target.Depth = new Texture2D
        {
            Id = depth,
            Width = size,
            Height = size,
            Format = (PixelFormat)19, // raylib's mark for a depth texture, whatever its bits
            Mipmaps = 1,
        };
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(target.Id))
            throw new InvalidOperationException("the shadow map framebuffer is not complete on this GPU");
        Rlgl.DisableFramebuffer();
        return target;
    }

    public void Dispose()
    {
        if (!GraphicsContext.IsOpen) return;
        Rlgl.UnloadFramebuffer(_static.Id);
        Rlgl.UnloadFramebuffer(_dynamic.Id); // takes its depth texture with it
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
        Raylib.MemFree(_material.Maps);
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_depthInstanced);
    }
}
