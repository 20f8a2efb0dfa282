using System.Text.Json;

namespace Busway.Engine.Hosting;

/// <summary>A live behaviour that adds its own section to the <c>--dump-state</c> picture.</summary>
public interface IStateDumpSection
{
    /// <summary>The section's key in the dump's top-level object.</summary>
    string SectionName { get; }

    /// <summary>Writes the section's value (one JSON value) at the writer's current position.</summary>
    void WriteSection(Utf8JsonWriter writer);
}
