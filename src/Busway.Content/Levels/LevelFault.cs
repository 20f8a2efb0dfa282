namespace Busway.Content.Levels;

/// <summary>
/// One thing wrong with a level file: the file, the field as the file spells it
/// (<c>route[3].radius</c>, <c>obstacles[0].lane</c>), the rule that found it and what is wrong.
/// </summary>
public sealed record LevelFault(string File, string Field, string Rule, string Message)
{
    public override string ToString() => File.Length > 0 ? $"{File}: {Field}: {Message}" : $"{Field}: {Message}";
}

/// <summary>A level file that cannot be used; the message names the file, and every fault with its field.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string message)
        : base(message) => Faults = Array.Empty<LevelFault>();

    public LevelFileException(IReadOnlyList<LevelFault> faults)
        : base(string.Join(Environment.NewLine, faults)) => Faults = faults;

    public IReadOnlyList<LevelFault> Faults { get; }
}
