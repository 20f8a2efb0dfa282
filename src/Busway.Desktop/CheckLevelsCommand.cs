/*
 * Gathers the faults of a set of level files, prints them and sums them up in the exit code.
 * LevelFile does the checking, either of the shipped levels or of a folder; Run guards the folder
 * case, then goes through both kinds of result in the same way. Faults go to standard output,
 * problems with the folder itself to standard error with the bad-arguments code.
 */
using Busway.Engine.Diagnostics;
using Busway.Content.Levels;

namespace Busway.Desktop;

/// <summary>
/// `--check-levels [DIR]`: runs the level rules over the shipped level files, or over every
/// *.json in a folder, prints each fault as "file: field: message" and a closing count.
/// </summary>
public static class CheckLevelsCommand
{
    public static int Run(string? folder, TextWriter stdout, TextWriter stderr)
    {
        IReadOnlyList<(string file, IReadOnlyList<LevelFault> faults)> files;
        if (folder is null)
        {
            files = LevelFile.CheckShipped();
        }
        else
        {
            if (!Directory.Exists(folder))
            {
                stderr.WriteLine($"busway: there is no folder {Printable.Of(folder)} to check levels in");
                return ExitCodes.BadArguments;
            }
            try
            {
                files = LevelFile.CheckFolder(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"busway: cannot list {Printable.Of(folder)}: {Printable.Of(e.Message, 300)}");
                return ExitCodes.BadArguments;
            }
            // A folder without level files is an error, since "0 level files checked, no faults"
            // would let a mistyped path pass as success.
            if (files.Count == 0)
            {
                stderr.WriteLine($"busway: no level files (*.json) in {Printable.Of(folder)}");
                return ExitCodes.BadArguments;
            }
        }

        var faults = 0;
        var faultyFiles = 0;
        foreach (var (file, list) in files)
        {
            // For the folder mods, a.json is shown as mods/a.json; shipped files keep the name
            // LevelFile gives.
            var shown = folder is null ? file : Path.Combine(folder, file);
            foreach (var f in list) stdout.WriteLine($"{shown}: {f.Field}: {f.Message}");
            faults += list.Count;
            if (list.Count > 0) faultyFiles++;
        }
        var checkedText = files.Count == 1 ? "1 level file checked" : $"{files.Count} level files checked";
        if (faults == 0)
        {
            stdout.WriteLine($"{checkedText}, no faults");
            return ExitCodes.Success;
        }
        // Two faults in one of three files read "3 level files checked, 2 faults in 1 file".
        stdout.WriteLine($"{checkedText}, {faults} {(faults == 1 ? "fault" : "faults")} in {faultyFiles} {(faultyFiles == 1 ? "file" : "files")}");
        return ExitCodes.LevelFaults;
    }
}
