namespace Busway.Engine.Storage;

/// <summary>What reading a preferences file found besides the values it kept.</summary>
internal sealed class PreferenceReadReport
{
    /// <summary>What is wrong with the file as a whole, or null when its shape is sound.</summary>
    public string? Damage { get; set; }

    /// <summary>Keys whose value could not be read and were left out.</summary>
    public List<string> Dropped { get; } = [];

    /// <summary>The file's version when a newer game wrote it.</summary>
    public int? NewerVersion { get; set; }

    public bool IsClean => Damage is null && Dropped.Count == 0 && NewerVersion is null;
}
