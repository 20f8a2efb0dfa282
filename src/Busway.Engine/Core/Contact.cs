using System.Numerics;

namespace Busway.Engine.Core;

/// <summary>What a behaviour learns when its object begins touching another one.</summary>
public readonly struct Contact
{
    public Contact(GameObject other, Vector3 point, Vector3 normal, float relativeSpeed)
    {
        Other = other;
        Point = point;
        Normal = normal;
        RelativeSpeed = relativeSpeed;
    }

    /// <summary>The object touched.</summary>
    public GameObject Other { get; }

    /// <summary>World-space point of the first contact.</summary>
    public Vector3 Point { get; }

    /// <summary>Contact normal pointing from the other object towards this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>Speed of approach along the normal at the moment of touch, m/s.</summary>
    public float RelativeSpeed { get; }
}
