using Busway.Engine.Assets;
using Busway.Engine.Core;

namespace Busway.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    public MeshData? Mesh { get; set; }

    /// <summary>
    /// A lighter version of <see cref="Mesh"/> that looks the same from afar; the renderer draws
    /// it where the difference between the two would be under a pixel. None: always the mesh.
    /// </summary>
    public MeshData? FarMesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>Never moves once its scene is loaded: merged into chunks and baked into the static shadows.</summary>
    public bool IsStatic { get; set; }

    public bool CastShadows { get; set; } = true;

    /// <summary>Hidden without deactivating the object (its behaviours keep running).</summary>
    public bool Visible { get; set; } = true;
}
