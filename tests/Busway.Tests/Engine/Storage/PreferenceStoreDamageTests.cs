using System.Text;
using Busway.Engine.Diagnostics;
using Busway.Engine.Storage;

namespace Busway.Tests.Engine.Storage;

public class PreferenceStoreDamageTests
{
    private const string Damaged1 = PreferenceStore.FileName + ".damaged-1";
    private const string Damaged2 = PreferenceStore.FileName + ".damaged-2";
    private const string Temp = PreferenceStore.FileName + ".tmp";

    private static byte[] Text(string json) => Encoding.UTF8.GetBytes(json);

    private static string File1(string cash) =>
        """{"version":1,"values":{"Cash":""" + cash + ""","MusicVolume":{"float":0.4},"PolicyAccepted":{"int":1}}}""";

    /// <summary>Files that cannot be read at all: set aside whole, the game starts from defaults.</summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "text that is not JSON", Text("Cash=450\nMusicVolume=0.4\n") },
        { "binary noise", [0x00, 0xFF, 0xFE, 0x7B, 0x22, 0xC3, 0x28, 0x22, 0x3A, 0x01] },
        { "an empty file", [] },
        { "a root that is not an object", Text("[1,2,3]") },
        { "values that are not an object", Text("""{"version":1,"values":[450]}""") },
    };

    /// <summary>Files with some bad values: every good value is kept, the bad ones named once.</summary>
    public static TheoryData<string, byte[], string[], string[]> PartlyReadable => new()
    {
        { "an int with a fraction", Text(File1("""{"int":4.5}""")), ["MusicVolume", "PolicyAccepted"], ["\"Cash\""] },
        { "an int written as a string", Text(File1("""{"int":"450"}""")), ["MusicVolume", "PolicyAccepted"], ["\"Cash\""] },
        { "an int out of range", Text(File1("""{"int":99999999999}""")), ["MusicVolume", "PolicyAccepted"], ["\"Cash\""] },
        { "a bare value", Text(File1("450")), ["MusicVolume", "PolicyAccepted"], ["\"Cash\""] },
        { "an unknown type", Text(File1("""{"bool":true}""")), ["MusicVolume", "PolicyAccepted"], ["\"Cash\""] },
        { "two types for one key", Text(File1("""{"int":1,"float":1.0}""")), ["MusicVolume", "PolicyAccepted"], ["\"Cash\""] },
        { "an empty value", Text(File1("{}")), ["MusicVolume", "PolicyAccepted"], ["\"Cash\""] },
        { "a string that is not UTF-8", [.. "{\"version\":1,\"values\":{\"Cash\":{\"int\":450},\"k\":{\"string\":\""u8, 0xC3, 0x28, .. "\"}}}"u8],
            ["Cash"], ["not valid JSON"] },
        { "no version", Text("""{"values":{"Cash":{"int":450}}}"""), ["Cash"], ["no version number"] },
        { "a version from before the first", Text("""{"version":0,"values":{"Cash":{"int":450}}}"""), ["Cash"], ["unknown version 0"] },
        { "a key with a terminal escape", Text(File1("""{"int":450},"\u001b[2J":{"bool":1}""")), ["Cash", "MusicVolume", "PolicyAccepted"], ["\\u001B[2J"] },
        { "a byte flipped in the middle", Text(File1("""{"int":450}""").Replace("\"MusicVolume\":{", "\"MusicVolume\"\u0001{", StringComparison.Ordinal)),
            ["Cash", "PolicyAccepted"], ["not valid JSON"] },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void UnreadableFile_IsKeptAsideWithOneLogLine_AndTheGameStartsFromDefaults(string name, byte[] content)
    {
        _ = name;
        using var dir = new TempDirectory();
        using var log = new PlatformLog();
        File.WriteAllBytes(dir.File(PreferenceStore.FileName), content);

        var store = new PreferenceStore(dir.Path, log);

        Assert.Empty(store.Entries);
        Assert.False(store.IsDirty);
        Assert.Contains(dir.File(Damaged1), Assert.Single(log.Lines));
        Assert.Equal([PreferenceStore.FileName + ".damaged-1"], dir.FileNames());
        Assert.Equal(content, File.ReadAllBytes(dir.File(Damaged1)));

        // The fresh start saves and loads normally.
        store.SetInt("Cash", 7);
        store.FlushIfChanged();
        Assert.Equal(7, new PreferenceStore(dir.Path, log).GetInt("Cash"));
        Assert.Single(log.Lines);
    }

    [Theory]
    [MemberData(nameof(PartlyReadable))]
    public void PartlyBadFile_KeepsEveryValueThatReads_NamesWhatWasWrongOnce_AndKeepsTheOriginal(
        string name, byte[] content, string[] kept, string[] named)
    {
        _ = name;
        using var dir = new TempDirectory();
        using var log = new PlatformLog();
        File.WriteAllBytes(dir.File(PreferenceStore.FileName), content);

        var store = new PreferenceStore(dir.Path, log);

        Assert.Equal(kept, store.Entries.Select(e => e.Key));
        string line = Assert.Single(log.Lines);
        Assert.Contains(dir.File(Damaged1), line);
        foreach (string fragment in named)
        {
            Assert.Contains(fragment, line);
        }
        Assert.DoesNotContain('\u001b', line);
        Assert.Equal(content, File.ReadAllBytes(dir.File(Damaged1)));

        // What was kept is already the new file: the next start reads it cleanly.
        log.Clear();
        var again = new PreferenceStore(dir.Path, log);
        Assert.Equal(kept, again.Entries.Select(e => e.Key));
        Assert.Empty(log.Lines);
        Assert.Equal([PreferenceStore.FileName, PreferenceStore.FileName + ".damaged-1"], dir.FileNames());
    }

    [Fact]
    public void FileFromANewerGame_IsNeverWrittenOver_AndWhatThisVersionUnderstandsIsRead()
    {
        using var dir = new TempDirectory();
        using var log = new PlatformLog();
        byte[] newer = Text("""{"version":2,"values":{"Cash":{"int":450},"Garage":{"list":[1,2]}},"profiles":[]}""");
        File.WriteAllBytes(dir.File(PreferenceStore.FileName), newer);

        var store = new PreferenceStore(dir.Path, log);
        store.SetInt("Cash", 1000);
        store.FlushIfChanged();

        Assert.Equal(1000, new PreferenceStore(dir.Path, log).GetInt("Cash"));
        string line = Assert.Single(log.Lines);
        Assert.Contains("newer version", line);
        Assert.Contains("\"Garage\"", line);
        Assert.Equal(newer, File.ReadAllBytes(dir.File(PreferenceStore.FileName + ".newer-1")));
    }

    [Fact]
    public void FileCutOffAtAnyByte_KeepsEveryEntryThatWasWholeBeforeTheCut()
    {
        using var dir = new TempDirectory();
        using var log = new PlatformLog();
        var writer = new PreferenceStore(dir.Path, log);
        writer.SetInt("Cash", 450);
        writer.SetFloat("MusicVolume", 0.4f);
        writer.SetString("Note", "a \"quoted\" word");
        writer.SetInt("PolicyAccepted", 1);
        writer.Save();
        byte[] whole = File.ReadAllBytes(dir.File(PreferenceStore.FileName));
        string text = Encoding.UTF8.GetString(whole);

        // Everything short of the closing brace is a write that stopped part way.
        int lastBrace = Array.LastIndexOf(whole, (byte)'}');
        for (int length = 0; length <= lastBrace; length++)
        {
            File.WriteAllBytes(dir.File(PreferenceStore.FileName), whole[..length]);
            log.Clear();

            var store = new PreferenceStore(dir.Path, log);

            // An entry is whole once its closing brace made it to the disk.
            string[] whole_ = ["Cash", "MusicVolume", "Note", "PolicyAccepted"];
            string[] expected = whole_.Where(k => text.IndexOf('}', text.IndexOf("\"" + k + "\"", StringComparison.Ordinal)) < length).ToArray();
            Assert.Equal(expected, store.Entries.Select(e => e.Key));
            if (expected.Length > 0)
            {
                Assert.Equal(450, store.GetInt("Cash"));
            }
            Assert.Single(log.Lines);
            Assert.Equal(whole[..length], File.ReadAllBytes(dir.File(Damaged1)));
            File.Delete(dir.File(Damaged1));
            File.Delete(dir.File(PreferenceStore.FileName));
        }
    }

    [Fact]
    public void AFolderWherePreferencesShouldBe_IsSaidOnceWithItsPath_AndLeftAlone()
    {
        using var dir = new TempDirectory();
        using var log = new PlatformLog();
        Directory.CreateDirectory(dir.File(PreferenceStore.FileName));
        File.WriteAllText(Path.Combine(dir.File(PreferenceStore.FileName), "player-notes.txt"), "mine");

        var store = new PreferenceStore(dir.Path, log);
        for (int frame = 0; frame < 50; frame++)
        {
            store.SetInt("Frame", frame % 2);
            store.FlushIfChanged();
        }

        string line = Assert.Single(log.Lines);
        Assert.Contains("Progress cannot be saved", line);
        Assert.Contains(dir.File(PreferenceStore.FileName), line);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(dir.File(PreferenceStore.FileName), "player-notes.txt")));
        Assert.Equal(1, store.GetInt("Frame"));
    }

    [Fact]
    public void EachDamagedFile_GetsItsOwnName_WithoutOverwritingAnEarlierOne()
    {
        using var dir = new TempDirectory();
        using var log = new PlatformLog();
        File.WriteAllText(dir.File(Damaged1), "kept from last week");
        File.WriteAllText(dir.File(PreferenceStore.FileName), "{ broken");

        _ = new PreferenceStore(dir.Path, log);
        File.WriteAllText(dir.File(PreferenceStore.FileName), "broken again");
        _ = new PreferenceStore(dir.Path, log);

        Assert.Equal("kept from last week", File.ReadAllText(dir.File(Damaged1)));
        Assert.Equal("{ broken", File.ReadAllText(dir.File(Damaged2)));
        Assert.Equal("broken again", File.ReadAllText(dir.File(PreferenceStore.FileName + ".damaged-3")));
        Assert.Collection(
            log.Lines,
            line => Assert.Contains(Damaged2, line),
            line => Assert.Contains(PreferenceStore.FileName + ".damaged-3", line));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LeftoverTemporaryFile_IsIgnoredAndRemoved(bool withSavedFile)
    {
        using var dir = new TempDirectory();
        using var log = new PlatformLog();
        if (withSavedFile)
        {
            var before = new PreferenceStore(dir.Path, log);
            before.SetInt("Cash", 450);
            before.Save();
        }
        File.WriteAllText(dir.File(Temp), """{"version":1,"values":{"Cash":{"int":99""");

        var store = new PreferenceStore(dir.Path, log);

        Assert.Equal(withSavedFile ? 450 : 0, store.GetInt("Cash"));
        Assert.Empty(log.Lines);
        Assert.False(File.Exists(dir.File(Temp)));
    }

    [Fact]
    public void HandEditedFile_WithCommentsAndOutOfOrderKeys_Loads()
    {
        using var dir = new TempDirectory();
        using var log = new PlatformLog();
        File.WriteAllText(dir.File(PreferenceStore.FileName), """
            // given to a tester
            {
              "values": {
                "SfxVolume": { "float": 1 },
                "Cash": { "int": 30000 },
                "Broken": { "float": "NaN" },
              },
              "version": 1,
              "note": "ignored"
            }
            """);

        var store = new PreferenceStore(dir.Path, log);

        Assert.Empty(log.Lines);
        Assert.Equal(["Broken", "Cash", "SfxVolume"], store.Entries.Select(e => e.Key));
        Assert.Equal(1f, store.GetFloat("SfxVolume"));
        Assert.Equal(30000, store.GetInt("Cash"));
        Assert.True(float.IsNaN(store.GetFloat("Broken")));
    }
}
