using Busway.Engine.Core;

namespace Busway.Game.Level;

/// <summary>
/// The settings of one mirror. It does nothing itself: the <see cref="MirrorReflection"/> beside
/// it reads them every time it draws the reflection.
/// </summary>
public sealed class MirrorScript : Behaviour
{
    /// <summary>Lights drawn per pixel while the reflection is drawn; the previous count comes back afterwards.</summary>
    public int MaximumPerPixelLights = 2;

    /// <summary>Width and height in pixels of the square picture the reflection is drawn into.</summary>
    public int TextureSize = 768;

    /// <summary>How far along its normal the reflection plane sits in front of the mirror's surface.</summary>
    public float ClipPlaneOffset = 0.07f;

    /// <summary>Far clip distance of the reflection camera.</summary>
    public float FarClipPlane = 1000f;

    /// <summary>Bit mask of the layers the reflection shows; all bits set shows everything.</summary>
    public int ReflectLayers = -1;

    /// <summary>Also draw lens flares into the reflection.</summary>
    public bool AddFlareLayer;

    /// <summary>The mirror faces along its forward axis when true, along its up axis when false.</summary>
    public bool NormalIsForward = true;

    /// <summary>When above 0, the reflection camera's aspect ratio.</summary>
    public float AspectRatio;

    /// <summary>Show mirrors inside reflections (the material's "MIRROR_RECURSION" keyword).</summary>
    public bool MirrorRecursion;
}
