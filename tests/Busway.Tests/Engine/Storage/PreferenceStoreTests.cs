using Busway.Engine.Diagnostics;
using Busway.Engine.Storage;

namespace Busway.Tests.Engine.Storage;

public class PreferenceStoreTests
{
    private static readonly float[] EdgeFloats =
    [
        0.4f, 0.5f, 0.7f, 1f / 3f, 1f, 0f, -0f, -2.5f, float.Epsilon, float.MaxValue, float.MinValue,
        1.17549435E-38f, 16777217f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    ];

    private static readonly int[] EdgeInts = [0, 1, -1, 450, 30000, int.MaxValue, int.MinValue];

    private static readonly string[] EdgeStrings =
    [
        "", "plain", "quote \" backslash \\ slash /", "line\nbreak\ttab", "café Ωμέγα 🚌", "{\"int\":1}", "<script>&</script>",
    ];

    [Fact]
    public void ValuesOfEveryType_SurviveARestart_Exactly()
    {
        using var dir = new TempDirectory();
        using var log = new PlatformLog();
        var first = new PreferenceStore(dir.Path, log);
        for (int i = 0; i < EdgeInts.Length; i++)
        {
            first.SetInt($"int{i}", EdgeInts[i]);
        }
        for (int i = 0; i < EdgeFloats.Length; i++)
        {
            first.SetFloat($"float{i}", EdgeFloats[i]);
        }
        for (int i = 0; i < EdgeStrings.Length; i++)
        {
            first.SetString($"string{i}", EdgeStrings[i]);
        }
        first.FlushIfChanged();

        var second = new PreferenceStore(dir.Path, log);

        Assert.Empty(log.Lines);
        for (int i = 0; i < EdgeInts.Length; i++)
        {
            Assert.Equal(EdgeInts[i], second.GetInt($"int{i}", 12345));
        }
        for (int i = 0; i < EdgeFloats.Length; i++)
        {
            // Bit for bit: -0 stays -0 and 1/3 does not drift.
            Assert.Equal(BitConverter.SingleToInt32Bits(EdgeFloats[i]), BitConverter.SingleToInt32Bits(second.GetFloat($"float{i}", 12345f)));
        }
        for (int i = 0; i < EdgeStrings.Length; i++)
        {
            Assert.Equal(EdgeStrings[i], second.GetString($"string{i}", "missing"));
        }
        // A whole float is still a float after the trip, not an int.
        Assert.Equal(-7, second.GetInt("float4", -7));
        Assert.False(second.IsDirty);
        Assert.Equal([PreferenceStore.FileName], dir.FileNames());
    }

    [Fact]
    public void File_IsIndentedJsonThatNamesEachValuesType()
    {
        using var dir = new TempDirectory();
        using var log = new PlatformLog();
        var store = new PreferenceStore(dir.Path, log);
        store.SetFloat("MusicVolume", 0.4f);
        store.SetInt("Cash", 450);
        store.SetString("Name", "Zoë");
        store.Save();

        Assert.Equal(dir.File(PreferenceStore.FileName), store.FilePath);
        Assert.Equal(
            """
            {
              "version": 1,
              "values": {
                "Cash": {
                  "int": 450
                },
                "MusicVolume": {
                  "float": 0.4
                },
                "Name": {
                  "string": "Zoë"
                }
              }
            }

            """.ReplaceLineEndings("\n"),
            File.ReadAllText(store.FilePath!));
    }

    public static TheoryData<string, Action<PreferenceStore>> WrongTypeReads => new()
    {
        { "int read as float", s => { s.SetInt("k", 5); Assert.Equal(-1f, s.GetFloat("k", -1f)); } },
        { "int read as string", s => { s.SetInt("k", 5); Assert.Equal("d", s.GetString("k", "d")); } },
        { "float read as int", s => { s.SetFloat("k", 0.5f); Assert.Equal(-1, s.GetInt("k", -1)); } },
        { "whole float read as int", s => { s.SetFloat("k", 3f); Assert.Equal(0, s.GetInt("k")); } },
        { "float read as string", s => { s.SetFloat("k", 0.5f); Assert.Equal("", s.GetString("k")); } },
        { "string read as int", s => { s.SetString("k", "7"); Assert.Equal(9, s.GetInt("k", 9)); } },
        { "string read as float", s => { s.SetString("k", "0.5"); Assert.Equal(0f, s.GetFloat("k")); } },
        { "int replaced by float", s => { s.SetInt("k", 5); s.SetFloat("k", 0.25f); Assert.Equal(0.25f, s.GetFloat("k")); Assert.Equal(-1, s.GetInt("k", -1)); } },
        { "float replaced by string", s => { s.SetFloat("k", 0.25f); s.SetString("k", "x"); Assert.Equal("x", s.GetString("k")); Assert.Equal(-1f, s.GetFloat("k", -1f)); } },
        { "string replaced by int", s => { s.SetString("k", "x"); s.SetInt("k", 2); Assert.Equal(2, s.GetInt("k")); Assert.Equal("d", s.GetString("k", "d")); } },
    };

    [Theory]
    [MemberData(nameof(WrongTypeReads))]
    public void AKeyHoldsOneTypedValue_AndOtherTypesReadAsTheDefault(string name, Action<PreferenceStore> check)
    {
        _ = name;
        using var log = new PlatformLog();
        var store = new PreferenceStore(null, log);
        check(store);
        Assert.True(store.HasKey("k"));
        Assert.Single(store.Entries);
    }

    [Fact]
    public void Keys_AreCaseSensitive_AndMissingKeysReadAsTheDefault()
    {
        using var log = new PlatformLog();
        var store = new PreferenceStore(null, log);
        store.SetInt("selectedLevel", 4);
        store.SetInt("SelectedBus", 2);

        Assert.Equal(4, store.GetInt("selectedLevel"));
        Assert.False(store.HasKey("SelectedLevel"));
        Assert.Equal(1, store.GetInt("SelectedLevel", 1));
        Assert.Equal(0, store.GetInt("HighestLevelCleared"));
        Assert.Equal(0.5f, store.GetFloat("MusicVolume", 0.5f));
        Assert.Equal("", store.GetString("Missing"));
        Assert.Null(store.FilePath);
    }

    [Fact]
    public void Entries_ListEveryKeyInOrdinalOrderWithItsTypedValue()
    {
        using var log = new PlatformLog();
        var store = new PreferenceStore(null, log);
        store.SetString("b", "text");
        store.SetInt("a", 1);
        store.SetFloat("C", 0.5f);
        store.SetInt("a", 2);

        Assert.Equal(
            [new("C", 0.5f), new("a", 2), new KeyValuePair<string, object>("b", "text")],
            store.Entries.ToArray());
    }

    [Fact]
    public void FlushIfChanged_WritesOnlyAfterARealChange()
    {
        using var dir = new TempDirectory();
        using var log = new PlatformLog();
        var store = new PreferenceStore(dir.Path, log);
        string file = dir.File(PreferenceStore.FileName);

        Assert.False(store.IsDirty);
        store.FlushIfChanged();
        Assert.False(File.Exists(file));

        store.SetInt("Cash", 100);
        store.SetFloat("SfxVolume", 0.8f);
        Assert.True(store.IsDirty);
        store.FlushIfChanged();
        Assert.False(store.IsDirty);
        Assert.True(File.Exists(file));

        // With the file gone, only a flush that has something new to say brings it back.
        File.Delete(file);
        store.FlushIfChanged();
        store.SetInt("Cash", 100);
        store.SetFloat("SfxVolume", 0.8f);
        Assert.False(store.IsDirty);
        store.FlushIfChanged();
        Assert.False(File.Exists(file));

        store.SetFloat("SfxVolume", 0.81f);
        Assert.True(store.IsDirty);
        store.FlushIfChanged();
        Assert.Equal(0.81f, new PreferenceStore(dir.Path, log).GetFloat("SfxVolume"));

        // An explicit save writes even when nothing changed.
        File.Delete(file);
        store.Save();
        Assert.Equal(100, new PreferenceStore(dir.Path, log).GetInt("Cash"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Store_CreatesAMissingDataDirectoryOnItsFirstSave()
    {
        using var dir = new TempDirectory();
        using var log = new PlatformLog();
        string nested = Path.Combine(dir.Path, "a", "b");
        var store = new PreferenceStore(nested, log);
        Assert.False(Directory.Exists(nested));

        store.SetInt("PolicyAccepted", 1);
        store.FlushIfChanged();

        Assert.Equal(1, new PreferenceStore(nested, log).GetInt("PolicyAccepted"));
    }

    [Fact]
    public void FailingSave_SaysOnceWhere_KeepsTheValues_AndTriesAgainOnlyWhenSomethingChanges()
    {
        using var dir = new TempDirectory();
        using var log = new PlatformLog();
        string blocker = dir.File("blocker");
        File.WriteAllText(blocker, "a file where the data folder should be");
        string dataDir = Path.Combine(blocker, "data");
        string file = Path.Combine(dataDir, PreferenceStore.FileName);
        var store = new PreferenceStore(dataDir, log);

        store.SetInt("Cash", 450);
        store.FlushIfChanged();
        string failure = Assert.Single(log.Lines);
        Assert.Contains("Progress cannot be saved to " + file, failure);

        // Unblocked, but nothing changed: the frame loop's flushes do not touch the disk again.
        File.Delete(blocker);
        for (int frame = 0; frame < 100; frame++)
        {
            store.FlushIfChanged();
        }
        Assert.True(store.IsDirty);
        Assert.False(File.Exists(file));
        Assert.Equal(450, store.GetInt("Cash"));

        store.SetInt("Cash", 500);
        store.FlushIfChanged();
        Assert.False(store.IsDirty);
        Assert.Equal(500, new PreferenceStore(dataDir, log).GetInt("Cash"));
        Assert.Contains("saved again", log.Lines[^1]);

        // A new failure after a success is a new streak and says so again; an explicit save tries at once.
        Directory.Delete(blocker, recursive: true);
        File.WriteAllText(blocker, "blocked again");
        store.SetInt("Cash", 600);
        store.FlushIfChanged();
        Assert.Equal(3, log.Lines.Count);
        File.Delete(blocker);
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal(600, new PreferenceStore(dataDir, log).GetInt("Cash"));
    }

    [Fact]
    public void TemporaryFilePlantedAsALink_IsNotFollowed()
    {
        using var dir = new TempDirectory();
        using var log = new PlatformLog();
        string target = dir.File("somebody-elses-file");
        File.WriteAllText(target, "precious");
        var store = new PreferenceStore(dir.Path, log);
        File.CreateSymbolicLink(dir.File(PreferenceStore.FileName + ".tmp"), target);

        store.SetInt("Cash", 450);
        store.FlushIfChanged();

        Assert.Equal("precious", File.ReadAllText(target));
        Assert.Contains("symbolic link", Assert.Single(log.Lines));
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void InMemoryStore_KeepsValuesAndFlushesToNowhere()
    {
        using var log = new PlatformLog();
        var store = new PreferenceStore(null, log);
        store.SetInt("Cash", 3);
        Assert.True(store.IsDirty);

        store.FlushIfChanged();
        store.Save();

        Assert.False(store.IsDirty);
        Assert.Equal(3, store.GetInt("Cash"));
        Assert.Empty(log.Lines);
    }
}
