using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Jitter2.Collision;

namespace Busway.Engine.Physics;

/// <summary>
/// Jitter keeps the broad phase's candidate pairs in an open-addressed table of at least 16,384
/// slots and walks every slot each step to find the few dozen pairs a level has; on a short
/// level that walk was a quarter of the whole simulation. A new space starts it at
/// <see cref="StartSlots"/> slots instead: the table's own rules still hold (a power of two,
/// never more than half full: past that it grows back to its usual size by itself). The
/// contact solver orders contacts by their creation, never by where they sit in the table (whose
/// hashing is seeded anew in every process), so results do not depend on its size.
/// </summary>
internal static class PairTable
{
    /// <summary>Room for 512 pairs; a level has well under a hundred at a time.</summary>
    public const int StartSlots = 1024;

    // Named in full, so a trimmed build keeps what is read here.
    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties)]
    private static readonly Type? PairSetType = Type.GetType("Jitter2.Collision.PairHashSet, Jitter2");

    private static readonly FieldInfo? SlotsField =
        PairSetType?.GetField("Slots", BindingFlags.Public | BindingFlags.Instance);

    private static readonly PropertyInfo? CountProperty =
        PairSetType?.GetProperty("Count", BindingFlags.Public | BindingFlags.Instance);

    /// <summary>Starts an empty tree's pair table small. False (and nothing changed) when this Jitter keeps its pairs some other way.</summary>
    public static bool StartSmall(DynamicTree tree, int slots = StartSlots)
    {
        if (!int.IsPow2(slots)) throw new ArgumentOutOfRangeException(nameof(slots), slots, "the table's size is a power of two");
        if (PairsField?.GetValue(tree) is not { } pairs || pairs.GetType() != PairSetType || SlotsField is null || CountProperty is null) return false;
        if (SlotsField.GetValue(pairs) is not Array current || current.Rank != 1 || CountProperty.GetValue(pairs) is not 0) return false;
        if (current.Length <= slots) return true;
        SlotsField.SetValue(pairs, Array.CreateInstance(current.GetType().GetElementType()!, slots));
        return true;
    }

    /// <summary>Slots in the tree's pair table now (0 when it cannot be read).</summary>
    public static int Slots(DynamicTree tree) =>
        PairsField?.GetValue(tree) is { } pairs && SlotsField?.GetValue(pairs) is Array slots ? slots.Length : 0;
}
