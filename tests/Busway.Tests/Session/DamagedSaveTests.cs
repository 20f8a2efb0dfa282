/*
 * Starts the real game on a save file that has been damaged in a known way and checks that it
 * comes up, keeps the keys that can still be read and logs the trouble the expected number of
 * times. Each case writes the intact text, lets Spoil damage the file or its surroundings, and
 * only then creates the host that reads it. A changed preference then makes the game save, so
 * faults in writing come to light as well as faults in reading.
 */
using System.Text;
using Busway.Content;
using Busway.Desktop;
using Busway.Desktop.CommandLine;
using Busway.Engine.Hosting;
using Busway.Engine.Storage;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Tests.Engine.Storage;

namespace Busway.Tests.Session;

/// <summary>The real game started on a player's saved file after something went wrong with it.</summary>
public class DamagedSaveTests
{
    /// <summary>
    /// Spoil edits this text by searching for exact pieces such as "4500", "0.3" and the consent's
    /// entry, so a change in values, spacing or key order also changes what the cases damage.
    /// </summary>
    private const string Saved = """
        {
          "version": 1,
          "values": {
            "Cash": { "int": 4500 },
            "HighestLevelCleared": { "int": 4 },
            "MusicVolume": { "float": 0.3 },
            "PolicyAccepted": { "int": 1 },
            "SfxVolume": { "float": 0.6 },
            "selectedLevel": { "int": 3 }
          }
        }
        """;

    /// <summary>
    /// In the order of the saved text. The lists of kept keys must follow it too, because they are
    /// compared as sequences.
    /// </summary>
    private static readonly string[] AllKeys = ["Cash", "HighestLevelCleared", "MusicVolume", "PolicyAccepted", "SfxVolume", "selectedLevel"];

    /// <summary>How each file goes wrong, and the keys the game still has once it is up.</summary>
    public static TheoryData<string, string[]> Damage => new()
    {
        { "cut off after the consent", ["Cash", "HighestLevelCleared", "MusicVolume", "PolicyAccepted"] },
        { "a byte flipped in the cash", ["HighestLevelCleared", "MusicVolume", "PolicyAccepted", "SfxVolume", "selectedLevel"] },
        { "cash of the wrong type", ["HighestLevelCleared", "MusicVolume", "PolicyAccepted", "SfxVolume", "selectedLevel"] },
        { "a cash too large for the game", ["HighestLevelCleared", "MusicVolume", "PolicyAccepted", "SfxVolume", "selectedLevel"] },
        { "volumes of NaN and 1e38", AllKeys },
        { "written by a newer version", AllKeys },
        { "an empty file", [] },
        { "a folder in its place", [] },
        { "a temporary file that cannot be written", AllKeys },
        { "a read-only folder", AllKeys },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void TheGameComesUp_WithEveryKeyThatReads_AndSaysSoOnce(string damage, string[] kept)
    {
        using var dir = new TempDirectory();
        string file = dir.File(PreferenceStore.FileName);
        File.WriteAllText(file, Saved);
        Spoil(damage, dir, file);
        try
        {
            using var host = new GameHost(GameBuild.CreateBuildList(), dir.Path, frameDelta: 1f / 30f);
            Launcher.Configure(host.World, LaunchOptions.Parse(["--offline"]));
            host.Boot();

            // With the consent kept the game goes to the main menu; without it the consent splash
            // with its accept button counts as having come up.
            var policyKept = kept.Contains("PolicyAccepted");
            Assert.True(host.RunUntil(() => policyKept
                ? host.World.Scenes.GetSceneByName(SceneNames.MainMenu) is not null
                : host.Find("AcceptButton") is { ActiveInHierarchy: true }, 20f), $"the game did not come up on {damage}");
            // The player changes something, so the game saves.
            host.Prefs.SetInt(SavedKeys.WheelButton, 1);
            host.RunSeconds(1f);

            // The key just set for the wheel is not in AllKeys, so it does not disturb the
            // comparison.
            Assert.Equal(kept, AllKeys.Where(host.Prefs.HasKey));
            if (kept.Contains("Cash")) Assert.Equal(4500, host.Prefs.GetInt(SavedKeys.Cash));
            // Matches the path of the temporary file as well, since that begins with the same file
            // name.
            var aboutTheFile = host.Log.Lines.Where(l => l.Contains(PreferenceStore.FileName, StringComparison.Ordinal)).ToList();
            // Values out of range are the readers' business and say nothing; as root a read-only folder is still written.
            var expected = damage switch { "volumes of NaN and 1e38" => 0, "a read-only folder" when Environment.UserName == "root" => 0, _ => 1 };
            Assert.True(aboutTheFile.Count == expected, string.Join("\n", aboutTheFile));
        }
        finally
        {
            // Gives back the write permission so that the folder can be deleted. The host is
            // already disposed at this point, and the folder goes after it.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Applies the damage named by the label. The labels must match those in Damage word for word;
    /// an unknown one would leave the file intact.
    /// </summary>
    private static void Spoil(string damage, TempDirectory dir, string file)
    {
        switch (damage)
        {
            case "cut off after the consent":
                // The searched piece is 10 characters long, so the text ends just after the
                // consent's closing brace. The comma, the last two keys and the outer braces are
                // lost.
                File.WriteAllText(file, Saved[..(Saved.IndexOf("\"int\": 1 }", StringComparison.Ordinal) + 10)]);
                break;
            case "a byte flipped in the cash":
                var bytes = Encoding.UTF8.GetBytes(Saved);
                // Two places before the 4 stands the colon; 0x3A ^ 0x40 = 0x7A turns it into a
                // "z", which breaks the syntax inside the cash entry alone. The character index
                // serves as a byte index because the text is pure ASCII.
                bytes[Saved.IndexOf("4500", StringComparison.Ordinal) - 2] ^= 0x40;
                File.WriteAllBytes(file, bytes);
                break;
            case "cash of the wrong type":
                // Still valid JSON, but 4.5 is no integer, so the cash is dropped and its
                // neighbours stay.
                File.WriteAllText(file, Saved.Replace("\"int\": 4500", "\"int\": 4.5", StringComparison.Ordinal));
                break;
            case "a cash too large for the game":
                // Beyond 2147483647, the largest 32-bit integer.
                File.WriteAllText(file, Saved.Replace("4500", "99999999999", StringComparison.Ordinal));
                break;
            case "volumes of NaN and 1e38":
                // JSON has no number for NaN, hence the string. 1e38 still fits a float, whose
                // limit is about 3.4e38.
                File.WriteAllText(file, Saved.Replace("0.3", "\"NaN\"", StringComparison.Ordinal).Replace("0.6", "1e38", StringComparison.Ordinal));
                break;
            case "written by a newer version":
                File.WriteAllText(file, Saved.Replace("\"version\": 1", "\"version\": 2", StringComparison.Ordinal));
                break;
            case "an empty file":
                File.WriteAllText(file, "");
                break;
            case "a folder in its place":
                // A folder cannot be created while a file holds the name.
                File.Delete(file);
                Directory.CreateDirectory(file);
                break;
            case "a temporary file that cannot be written":
                // The save itself is untouched, so all keys read; the folder only blocks the name
                // with .tmp added.
                Directory.CreateDirectory(file + ".tmp");
                break;
            case "a read-only folder":
                // Without the write bit nothing can be created or replaced in the folder, while
                // the existing save stays readable.
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
        }
    }
}
