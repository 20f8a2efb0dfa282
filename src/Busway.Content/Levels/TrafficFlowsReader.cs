using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Busway.Content.Levels;

/// <summary>
/// A level file's "traffic": one flow as an object (how every level file has it), or a list of
/// flows. A fault inside a flow is reported at its place in the file ("traffic.count",
/// "traffic[1].count"), as the reader reports every other field.
/// </summary>
internal sealed class TrafficFlowsReader : JsonConverter<IReadOnlyList<TrafficPlan>>
{
    public override IReadOnlyList<TrafficPlan> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var flow = (JsonTypeInfo<TrafficPlan>)options.GetTypeInfo(typeof(TrafficPlan));
        if (reader.TokenType == JsonTokenType.StartObject) return [ReadOne(ref reader, flow, "")];
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException("The JSON value could not be converted to Busway.Content.Levels.TrafficPlan.");
        var flows = new List<TrafficPlan>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            flows.Add(ReadOne(ref reader, flow, $"[{flows.Count}]"));
        return flows;
    }

    private static TrafficPlan ReadOne(ref Utf8JsonReader reader, JsonTypeInfo<TrafficPlan> flow, string index)
    {
        try
        {
            return JsonSerializer.Deserialize(ref reader, flow)
                ?? throw new JsonException("The JSON value could not be converted to Busway.Content.Levels.TrafficPlan: a flow of traffic doesn't allow null values.");
        }
        catch (JsonException e) when (e.Path is not null && !e.Path.StartsWith("$.traffic", StringComparison.Ordinal))
        {
            // The flow was read as a file of its own: its fields are placed under "traffic".
            throw new JsonException(e.Message, "$.traffic" + index + e.Path.TrimStart('$'), e.LineNumber, e.BytePositionInLine, e);
        }
    }

    public override void Write(Utf8JsonWriter writer, IReadOnlyList<TrafficPlan> value, JsonSerializerOptions options)
    {
        var flow = (JsonTypeInfo<TrafficPlan>)options.GetTypeInfo(typeof(TrafficPlan));
        if (value.Count == 1)
        {
            JsonSerializer.Serialize(writer, value[0], flow);
            return;
        }
        writer.WriteStartArray();
        foreach (var f in value) JsonSerializer.Serialize(writer, f, flow);
        writer.WriteEndArray();
    }
}
