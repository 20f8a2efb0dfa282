using System.Diagnostics.CodeAnalysis;

namespace Busway.Engine.Core;

/// <summary>
/// The one test for "this reference still means something": present and not destroyed.
/// A destroyed object, or a behaviour of one, counts as none everywhere.
/// </summary>
public static class Alive
{
    public static bool IsAlive([NotNullWhen(true)] this GameObject? gameObject) => gameObject is not null && !gameObject.IsDestroyed;

    public static bool IsAlive([NotNullWhen(true)] this Behaviour? behaviour) =>
        behaviour is not null && !behaviour.IsDestroyed && behaviour.GameObject is { IsDestroyed: false };
}
