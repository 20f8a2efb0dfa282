/*
 * Builds one indented JSON object from the world as it stands at the moment of the call and
 * returns it as a string. Fixed entries come first (scenes, time scale, prefs, shown widgets,
 * texts), then live behaviours that implement IStateDumpSection write their own values through the
 * same writer. Object names can repeat in a world, so each group keeps a set of names already
 * written and the first one found wins.
 */
using System.Text.Json;
using Busway.Engine.Core;
using Busway.Engine.Widgets;

namespace Busway.Engine.Hosting;

/// <summary>
/// A JSON picture of the running game for scripts and tools: the loaded scenes, the active one,
/// the time scale, every saved key, the names of the shown panels and widgets, label texts, and the sections live behaviours add
/// (<see cref="IStateDumpSection"/>).
/// </summary>
public static class StateDump
{
    public static string ToJson(World world)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so this block must close and flush it before the stream
        // is read below.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("scenes");
            foreach (var s in world.Scenes.LoadedScenes) w.WriteStringValue(s.Name);
            w.WriteEndArray();
            w.WriteString("activeScene", world.Scenes.ActiveScene.Name);
            w.WriteNumber("timeScale", world.Time.TimeScale);
            w.WriteStartObject("prefs");
            foreach (var (key, value) in world.Prefs.Entries)
            {
                switch (value)
                {
                    case int i: w.WriteNumber(key, i); break;
                    // JSON has no NaN or infinity and WriteNumber throws on them, so such floats
                    // fall through and are written as strings.
                    case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
                    default: w.WriteString(key, value.ToString()); break;
                }
            }
            w.WriteEndObject();
            var seen = new HashSet<string>();
            w.WriteStartArray("active");
            foreach (var o in world.Objects)
            {
                if (o.IsDestroyed || !o.ActiveInHierarchy || o.GetBehaviour<Widget>() is null) continue;
                if (seen.Add(o.Name)) w.WriteStringValue(o.Name);
            }
            w.WriteEndArray();
            w.WriteStartObject("texts");
            var written = new HashSet<string>();
            foreach (var o in world.Objects)
            {
                // Unlike the "active" list, this does not ask whether the object is shown, so
                // texts of hidden labels appear too.
                if (o.IsDestroyed || o.GetBehaviour<Label>() is not { } label) continue;
                if (written.Add(o.Name)) w.WriteString(o.Name, label.Text);
            }
            w.WriteEndObject();
            var sections = new HashSet<string>();
            var all = world.AllBehaviours;
            for (var i = 0; i < all.Count; i++)
            {
                // The name is claimed last, so a destroyed behaviour cannot take it from a live
                // one.
                if (all[i] is not IStateDumpSection section || all[i].IsDestroyed || !sections.Add(section.SectionName)) continue;
                w.WritePropertyName(section.SectionName);
                // The property name is already out, so the section must write exactly one complete
                // value; the writer's validation throws otherwise.
                section.WriteSection(w);
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
