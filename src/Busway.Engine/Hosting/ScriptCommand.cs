/*
 * Turns the text of a script into the ordered list of commands that ScriptRunner plays one after
 * another. ScriptParser.Parse strips comments and blank lines, picks the verb from the first word
 * and hands the rest to a small helper that checks the verb's operands. The first bad line throws
 * ScriptSyntaxException, so a caller gets the whole script or nothing. Each command keeps its line
 * number, counted from 1, and its ToString puts that number in front of the runner's failure
 * messages.
 */
using System.Globalization;
using Busway.Engine.Diagnostics;
using Busway.Engine.Input;

namespace Busway.Engine.Hosting;

public enum ScriptVerb
{
    /// <summary>
    /// Seconds count game time, which can stand still while the game is paused.
    /// </summary>
    Wait,
    /// <summary>
    /// Seconds count real time, so this wait ends even while game time stands still.
    /// </summary>
    WaitReal,
    Click,
    /// <summary>
    /// Down for Seconds of real time, then up again, unless an earlier hold still has the key.
    /// </summary>
    Key,
    Hold,
    Release,
    Screenshot,
    Quit,
}

/// <summary>One line of a scripted session. <see cref="Keys"/> are the keys of key, hold and release (W+A: both); <see cref="Key"/> is the first.</summary>
public sealed record ScriptCommand(int Line, ScriptVerb Verb, float Seconds = 0, string Argument = "", Key Key = Key.None)
{
    /// <summary>
    /// Starts from the single Key; an object initializer runs later and replaces it, which is how
    /// the parser passes several keys. Changing Key through a with expression leaves this list as
    /// it was.
    /// </summary>
    public IReadOnlyList<Key> Keys { get; init; } = Key == Key.None ? Array.Empty<Key>() : new[] { Key };

    private string KeyNames => string.Join("+", Keys);

    /// <summary>
    /// Numbers use the invariant culture, so 0.5 reads the same on every machine. The last arm
    /// catches whatever has no arm of its own, so a new verb needs one or it prints as quit.
    /// </summary>
    public override string ToString() => Verb switch
    {
        ScriptVerb.Wait => $"line {Line}: wait {Seconds.ToString(CultureInfo.InvariantCulture)}",
        ScriptVerb.WaitReal => $"line {Line}: wait-real {Seconds.ToString(CultureInfo.InvariantCulture)}",
        ScriptVerb.Click => $"line {Line}: click {Printable.Of(Argument)}",
        ScriptVerb.Key => $"line {Line}: key {KeyNames} {Seconds.ToString(CultureInfo.InvariantCulture)}",
        ScriptVerb.Hold => $"line {Line}: hold {KeyNames}",
        ScriptVerb.Release => $"line {Line}: release {KeyNames}",
        ScriptVerb.Screenshot => $"line {Line}: screenshot {Printable.Of(Argument)}",
        _ => $"line {Line}: quit",
    };
}

/// <summary>A script that cannot be read; the message names the line.</summary>
public sealed class ScriptSyntaxException(string message) : Exception(message);

/// <summary>
/// Reads the script grammar, one command a line, '#' starting a comment:
/// wait SECONDS | wait-real SECONDS | click NAME | key KEYS SECONDS | hold KEYS | release KEYS |
/// screenshot FILE | quit. KEYS is one key name or several joined by '+' ("W+A"). Names may
/// contain spaces ("click Daily Rewards Landscape").
/// </summary>
public static class ScriptParser
{
    public static IReadOnlyList<ScriptCommand> Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Skipped lines count too, so the number matches what a text editor shows.
            var n = i + 1;
            var line = lines[i];
            // A '#' cuts the line wherever it stands, even inside a name: "click Lane #2" clicks
            // "Lane".
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            // Only the first space splits, so "click Daily Rewards" gives the verb "click" and the
            // argument "Daily Rewards". Verbs match in lower case only.
            var space = line.IndexOf(' ');
            var verb = space < 0 ? line : line[..space];
            var rest = space < 0 ? "" : line[(space + 1)..].Trim();
            commands.Add(verb switch
            {
                "wait" => new ScriptCommand(n, ScriptVerb.Wait, Seconds(rest, n)),
                "wait-real" => new ScriptCommand(n, ScriptVerb.WaitReal, Seconds(rest, n)),
                "click" => new ScriptCommand(n, ScriptVerb.Click, Argument: Required(rest, n, "click needs a name")),
                "key" => ParseKey(rest, n),
                "hold" => Held(ScriptVerb.Hold, rest, n),
                "release" => Held(ScriptVerb.Release, rest, n),
                "screenshot" => new ScriptCommand(n, ScriptVerb.Screenshot, Argument: Required(rest, n, "screenshot needs a file")),
                "quit" when rest.Length == 0 => new ScriptCommand(n, ScriptVerb.Quit),
                _ => throw new ScriptSyntaxException($"line {n}: unknown command \"{Printable.Of(line)}\""),
            });
        }
        return commands;
    }

    private static ScriptCommand ParseKey(string rest, int n)
    {
        // Spaces separate the operands, so keys must be joined without them: "W+A 2" is two parts,
        // while "W + A 2" is four and is refused.
        var parts = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2) throw new ScriptSyntaxException($"line {n}: key needs a key name and seconds");
        var keys = KeyList(parts[0], n);
        return new ScriptCommand(n, ScriptVerb.Key, Seconds(parts[1], n), Key: keys[0]) { Keys = keys };
    }

    private static ScriptCommand Held(ScriptVerb verb, string rest, int n)
    {
        var word = verb == ScriptVerb.Hold ? "hold" : "release";
        if (rest.Length == 0 || rest.Contains(' ')) throw new ScriptSyntaxException($"line {n}: {word} needs a key name (or several joined by +)");
        var keys = KeyList(rest, n);
        return new ScriptCommand(n, verb, Key: keys[0]) { Keys = keys };
    }

    /// <summary>"W" or "W+A": the keys, each known, none twice.</summary>
    private static Key[] KeyList(string text, int n)
    {
        // "W+" splits into "W" and an empty name, which matches no key and is reported as unknown.
        var names = text.Split('+');
        var keys = new Key[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            // By name only: Enum.TryParse would also take "3" for the fourth key.
            var name = Array.Find(Enum.GetNames<Key>(), k => string.Equals(k, names[i], StringComparison.OrdinalIgnoreCase));
            if (name is null || !Enum.TryParse<Key>(name, out var key) || key == Key.None)
                throw new ScriptSyntaxException($"line {n}: unknown key \"{Printable.Of(names[i])}\" (known: {string.Join(", ", Enum.GetNames<Key>().Skip(1))})");
            // Searches only the i entries filled so far; the rest still hold the default value.
            // Names ignore case, so "W+A+w" fails on its third key.
            if (Array.IndexOf(keys, key, 0, i) >= 0) throw new ScriptSyntaxException($"line {n}: key {key} named twice in \"{Printable.Of(text)}\"");
            keys[i] = key;
        }
        return keys;
    }

    private static string Required(string rest, int n, string message) =>
        rest.Length > 0 ? rest : throw new ScriptSyntaxException($"line {n}: {message}");

    /// <summary>
    /// Accepts zero and forms such as "1e2" (100). Refuses empty text, "1,5", negatives, NaN and
    /// infinity, so the runner can add the result to a clock and reach the end time.
    /// </summary>
    private static float Seconds(string text, int n)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s < 0)
            throw new ScriptSyntaxException($"line {n}: \"{Printable.Of(text)}\" is not a number of seconds");
        return s;
    }
}
