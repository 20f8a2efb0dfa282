using System.Globalization;

namespace Busway.Content.Levels;

/// <summary>
/// One thing a level file must get right: a short name, a test that finds every place the file
/// breaks it, and the message for each, a composite format filled with what the test found.
/// </summary>
/// <param name="OnTheRoad">
/// The rule looks at the road as it is laid out on the ground; it runs only once the file's own
/// figures pass, since a road cannot be laid from a file that breaks them.
/// </param>
public sealed record LevelRule(string Name, string Message, Func<LevelCheck, IEnumerable<LevelRule.Finding>> Test, bool OnTheRoad = false)
{
    /// <summary>Where the test found the fault and what fills the message.</summary>
    public readonly record struct Finding(string Field, object?[] Values);

    public static Finding At(string field, params object?[] values) => new(field, values);

    /// <summary>One finding when <paramref name="broken"/>, else none.</summary>
    public static IEnumerable<Finding> When(bool broken, string field, params object?[] values) =>
        broken ? new[] { new Finding(field, values) } : Array.Empty<Finding>();

    public IEnumerable<LevelFault> Apply(LevelCheck check, string file) =>
        Test(check).Select(f => new LevelFault(file, f.Field, Name, string.Format(CultureInfo.InvariantCulture, Message, f.Values)));
}

/// <summary>What a rule looks at: the level as read, and its road laid out the way the level builder lays it.</summary>
public sealed class LevelCheck(LevelDefinition level)
{
    private LevelLayout? _layout;
    private float? _length;

    public LevelDefinition Level { get; } = level;

    /// <summary>Only for rules on the road: built the first time one asks.</summary>
    public LevelLayout Layout => _layout ??= new LevelLayout(Level);

    /// <summary>Only for rules on the road: the file's other roads, laid the first time one asks.</summary>
    public IReadOnlyList<LevelLayout> Branches => _branches ??= LevelBuilder.BranchLayouts(Level);

    private IReadOnlyList<LevelLayout>? _branches;

    public float RouteLength => _length ??= (Level.Route ?? Array.Empty<RouteSegment>()).Where(s => s is not null).Sum(RouteShape.SegmentLength);
}
