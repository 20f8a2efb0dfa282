using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Busway.Engine.Core;

/// <summary>Which hooks a behaviour type overrides, found once per type so frames skip the rest.</summary>
[Flags]
internal enum HookKind
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    PhysicsStep = 4,
    Overlay = 8,
}

internal readonly record struct HookMask(HookKind Kinds)
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public bool Has(HookKind k) => (Kinds & k) != 0;

    public static HookMask Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var kinds = HookKind.None;
        if (Overrides(t, "OnFrame")) kinds |= HookKind.Frame;
        if (Overrides(t, "OnLateFrame")) kinds |= HookKind.LateFrame;
        if (Overrides(t, "OnPhysicsStep")) kinds |= HookKind.PhysicsStep;
        if (Overrides(t, "OnOverlay")) kinds |= HookKind.Overlay;
        return new HookMask(kinds);
    });

    // A trimmed build keeps every override of a hook: the world calls the hooks through
    // Behaviour's virtual methods, and the trimmer keeps overrides of the virtuals it keeps.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Hook overrides stay with the virtual methods they override.")]
    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
