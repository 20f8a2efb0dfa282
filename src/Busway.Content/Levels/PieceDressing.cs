using System.Numerics;
using Busway.Content.Procedural;
using Busway.Engine.Assets;

namespace Busway.Content.Levels;

/// <summary>
/// The roadside dressing of one piece of a level's road: what stands there, noted in order while
/// the level decides its placements, and put together later into the piece's meshes (as it is,
/// its lighter version for afar, and its lit windows). A piece builds only into its own builders
/// and reads nothing but shared models and its own notes, so the pieces of a level can be built
/// on several threads at once and still come out exactly as one after the other.
/// </summary>
internal sealed class PieceDressing
{
    private readonly List<Action<PieceDressing>> _full = new();
    private readonly List<Action<PieceDressing>> _light = new();

    /// <summary>
    /// Whether a model of its own went into the lighter version; until one does, that version is
    /// the full one over again and would only be let go (forests, suburbs, the night town).
    /// </summary>
    private bool _lightDiffers;

    /// <summary>The indices of the models noted for each version: a copy has at most that many corners.</summary>
    private int _fullIndices, _lightIndices;

    public PieceDressing(bool litWindows)
    {
        Glow = litWindows ? new MeshBuilder() : null;
    }

    public MeshBuilder Props { get; } = new();

    /// <summary>The same dressing in its lighter version, drawn where it stands far off.</summary>
    public MeshBuilder Light { get; } = new();

    /// <summary>Lit windows and lamp heads, where the look has them.</summary>
    public MeshBuilder? Glow { get; }

    /// <summary>Lit windows of the lighter version: the same as the full one's, built only to be let go.</summary>
    public MeshBuilder SpareGlow { get; } = new();

    public MeshData? PropsMesh { get; private set; }

    /// <summary>The lighter version, kept only where it leaves out a good share (the towns' window frames).</summary>
    public MeshData? LightMesh { get; private set; }

    public MeshData? GlowMesh { get; private set; }

    /// <summary>
    /// Notes the steps to run when the piece is built: one on <see cref="Props"/> and
    /// <see cref="Glow"/>, the same on <see cref="Light"/> and <see cref="SpareGlow"/>.
    /// </summary>
    public void Add(Action<PieceDressing> full, Action<PieceDressing> light)
    {
        _full.Add(full);
        _light.Add(light);
    }

    /// <summary>A shared model at <paramref name="frame"/>, and its lighter version in the lighter dressing.</summary>
    public void Append(Matrix4x4 frame, string model)
    {
        // Looked up now, in placement order, so the shared models are made on the loading thread.
        var full = SceneryModels.Get(model);
        var light = SceneryModels.LightOf(model);
        _lightDiffers |= !ReferenceEquals(full, light);
        _fullIndices += full.Indices.Length;
        _lightIndices += light.Indices.Length;
        Add(x => { using (x.Props.Push(frame)) x.Props.Append(full); },
            x => { using (x.Light.Push(frame)) x.Light.Append(light); });
    }

    /// <summary>The same part at <paramref name="frame"/> in both versions.</summary>
    public void Both(Matrix4x4 frame, Action<MeshBuilder> part) =>
        Add(x => { using (x.Props.Push(frame)) part(x.Props); },
            x => { using (x.Light.Push(frame)) part(x.Light); });

    /// <summary>Runs the noted steps and makes the meshes (none for a builder left empty).</summary>
    public void Build(string name, string glowName)
    {
        // Room for the copied models at once, rather than lists doubling through a forest of trees.
        Props.Reserve(_fullIndices, _fullIndices);
        foreach (var step in _full) step(this);
        if (_lightDiffers)
        {
            Light.Reserve(_lightIndices, _lightIndices);
            foreach (var step in _light) step(this);
        }
        _full.Clear();
        _light.Clear();
        if (Props.TriangleCount > 0)
        {
            PropsMesh = Props.Build(name);
            if (_lightDiffers && Light.VertexCount < Props.VertexCount * 0.95f) LightMesh = Light.Build(name + " light");
        }
        if (Glow is { TriangleCount: > 0 }) GlowMesh = Glow.Build(glowName);
    }
}
