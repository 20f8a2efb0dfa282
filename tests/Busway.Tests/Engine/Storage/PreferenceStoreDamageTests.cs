using System.Text;
using Busway.Engine.Diagnostics;
using Busway.Engine.Storage;

namespace Busway.Tests.Engine.Storage;

public class PreferenceStoreDamageTests
{
    private const string Damaged1 = PreferenceStore.FileName + ".damaged-1";
    private const string Damaged2 = PreferenceStore.FileName + ".damaged-2";
    private const string Temp = PreferenceStore.FileName + ".tmp";

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "text that is not JSON", Encoding.UTF8.GetBytes("Cash=450\nMusicVolume=0.4\n") },
        { "binary noise", [0x00, 0xFF, 0xFE, 0x7B, 0x22, 0xC3, 0x28, 0x22, 0x3A, 0x01] },
        { "a string that is not UTF-8", [.. "{\"version\":1,\"values\":{\"k\":{\"string\":\""u8, 0xC3, 0x28, .. "\"}}}"u8] },
        { "an empty file", [] },
        { "a root that is not an object", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "no version", Encoding.UTF8.GetBytes("""{"values":{"Cash":{"int":450}}}""") },
        { "a version from the future", Encoding.UTF8.GetBytes("""{"version":2,"values":{}}""") },
        { "values that are not an object", Encoding.UTF8.GetBytes("""{"version":1,"values":[450]}""") },
        { "a bare value", Encoding.UTF8.GetBytes("""{"version":1,"values":{"Cash":450}}""") },
        { "an int written as a string", Encoding.UTF8.GetBytes("""{"version":1,"values":{"Cash":{"int":"450"}}}""") },
        { "an int with a fraction", Encoding.UTF8.GetBytes("""{"version":1,"values":{"Cash":{"int":1.5}}}""") },
        { "an int out of range", Encoding.UTF8.GetBytes("""{"version":1,"values":{"Cash":{"int":3000000000}}}""") },
        { "a float written as a word", Encoding.UTF8.GetBytes("""{"version":1,"values":{"V":{"float":"loud"}}}""") },
        { "a string written as a number", Encoding.UTF8.GetBytes("""{"version":1,"values":{"N":{"string":5}}}""") },
        { "an unknown type", Encoding.UTF8.GetBytes("""{"version":1,"values":{"B":{"bool":true}}}""") },
        { "two types for one key", Encoding.UTF8.GetBytes("""{"version":1,"values":{"C":{"int":1,"float":1.0}}}""") },
        { "an empty value", Encoding.UTF8.GetBytes("""{"version":1,"values":{"C":{}}}""") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFile_IsMovedAsideWithOneLogLine_AndTheGameStartsFromDefaults(string name, byte[] content)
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

    [Fact]
    public void FileCutOffAtAnyByte_IsMovedAside_NeverHalfLoaded()
    {
        using var dir = new TempDirectory();
        using var log = new PlatformLog();
        var writer = new PreferenceStore(dir.Path, log);
        writer.SetInt("Cash", 450);
        writer.SetFloat("MusicVolume", 0.4f);
        writer.SetString("Note", "a \"quoted\" word");
        writer.Save();
        byte[] whole = File.ReadAllBytes(dir.File(PreferenceStore.FileName));

        // Everything short of the closing brace is a write that stopped part way.
        int lastBrace = Array.LastIndexOf(whole, (byte)'}');
        for (int length = 0; length <= lastBrace; length++)
        {
            File.WriteAllBytes(dir.File(PreferenceStore.FileName), whole[..length]);
            log.Clear();

            var store = new PreferenceStore(dir.Path, log);

            Assert.Empty(store.Entries);
            Assert.Single(log.Lines);
            Assert.Equal(whole[..length], File.ReadAllBytes(dir.File(Damaged1)));
            File.Delete(dir.File(Damaged1));
        }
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
