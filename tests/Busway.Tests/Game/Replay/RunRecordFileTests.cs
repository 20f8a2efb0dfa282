/*
 * Checks the run record format by writing records, reading them back and feeding the decoder
 * altered files. A file is a 20-byte header followed by a deflate-compressed body: magic at the
 * start, version at 4, payload length at 8, checksum of the compressed payload at 12. Fixture
 * supplies the records and Damaged spoils encoded files, and BestRunTests uses both. Body and File
 * take a file apart and put it together again, so a test can change the body and still have a
 * correct length and checksum. The last test asks ReplayPlayer which records it turns down.
 */
using Busway.Content.Replays;
using Busway.Engine.Input;
using Busway.Game.Replay;
using Busway.Vehicle;

namespace Busway.Tests.Game.Replay;

public sealed class RunRecordFileTests
{
    /// <summary>A small record with every kind of content: frame lengths in runs, input changes, driver steps, a path.</summary>
    internal static RunRecord Fixture(int level = 3, int bus = 1, float timeLeft = 100f, string outcome = "cleared", string? version = null, RunMode mode = RunMode.Racing)
    {
        // KeysLow is a bit mask with one bit per key number, so W is a 1 shifted left by its
        // number.
        var held = new InputFrame { KeysLow = 1UL << (int)Key.W, Flags = InputFrameFlags.WindowFocused, LastDevice = InputDevice.Keyboard };
        // Adds A to the mask with an or, so W stays down, and sets some analogue values so that
        // more than the keys has to survive the round trip.
        var steering = held with { KeysLow = held.KeysLow | (1UL << (int)Key.A), LeftX = -0.25f, PointerX = 0.5f, PointerY = 0.75f };
        // There are 40 + 2 + 3 = 45 frame lengths, so the input change at 44 falls on the last
        // frame. The repeated lengths form runs and the two odd ones break them. The negative
        // seed, the far-off position and the angles near both ends of the circle try the wider
        // ranges of the format.
        return new RunRecord
        {
            GameVersion = version ?? RunRecord.CurrentGameVersion,
            Level = level,
            Bus = bus,
            Seed = -7,
            Mode = mode,
            InputMode = MobileInputMode.SteeringWheel,
            Settings = [new RecordedSetting(ActionMap.SavedKey, 's', new ActionMap().ToSaved()), new RecordedSetting("Controls.SteeringSensitivity", 'f', "1.25")],
            FrameDeltas = [.. Enumerable.Repeat(1f / 30f, 40), 0.0171f, 0.0166f, .. Enumerable.Repeat(0.1f, 3)],
            Inputs = [new InputChange(0, default), new InputChange(5, held), new InputChange(9, steering), new InputChange(44, held)],
            DriverFrame = 2,
            DriverInputs = [new DriveInput(1f, 0f, 0.125f, false), new DriveInput(1f, 0f, -0.3f, false), new DriveInput(0f, 0.8f, -0.3f, true)],
            Poses = [PoseSample.Of(new(1.5f, 0.2f, -3f), 0.1f), PoseSample.Of(new(1.6f, 0.2f, -2f), -3.1f), PoseSample.Of(new(-40000f, 0f, 9000f), 3.1f)],
            Outcome = outcome,
            TimeLeft = timeLeft,
            TimeLimit = 180f,
            Hash = 0xFEDCBA9876543210UL,
        };
    }

    [Theory]
    [InlineData(RunMode.Racing)]
    [InlineData(RunMode.Route)]
    public void ARecordReadsBackAsItWasWritten(RunMode mode)
    {
        var record = Fixture(mode: mode);
        // The decoder's reason doubles as the assertion message, so a failed read says why.
        Assert.True(RunRecordFile.TryDecode(RunRecordFile.Encode(record), out var back, out var reason), reason);

        Assert.Equal((record.GameVersion, record.Level, record.Bus, record.Seed, record.Mode, record.InputMode), (back.GameVersion, back.Level, back.Bus, back.Seed, back.Mode, back.InputMode));
        Assert.Equal(record.Settings, back.Settings);
        Assert.Equal(record.FrameDeltas, back.FrameDeltas);
        Assert.Equal(record.Inputs, back.Inputs);
        Assert.Equal(record.DriverFrame, back.DriverFrame);
        Assert.Equal(record.DriverInputs, back.DriverInputs);
        Assert.Equal(record.Poses, back.Poses);
        Assert.Equal((record.Outcome, record.TimeLeft, record.TimeLimit, record.Hash), (back.Outcome, back.TimeLeft, back.TimeLimit, back.Hash));
    }

    /// <summary>
    /// The first string picks the damage in Damaged, the second is a fragment the decoder's reason
    /// must contain. The last entry has no case label of its own there and reaches the default
    /// branch.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "cut short", "cut short" },
        { "one bit flipped in the body", "checksum" },
        { "another file", "not a run record" },
        { "a newer format", "newer game" },
        { "a body that lies about its counts", "damaged" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileIsRefusedWithItsReason(string damage, string reason)
    {
        var bytes = Damaged(RunRecordFile.Encode(Fixture()), damage);
        Assert.False(RunRecordFile.TryDecode(bytes, out _, out var why));
        Assert.Contains(reason, why);
    }

    /// <summary>
    /// Two of the cases change the given array in place and return it, so pass an array that is not
    /// needed intact afterwards. A name without a case gets the body with false counts, so a
    /// misspelt one does not fail here.
    /// </summary>
    internal static byte[] Damaged(byte[] bytes, string damage)
    {
        switch (damage)
        {
            case "cut short":
                // The header still states the full payload length, which is now 7 bytes more than
                // the file holds.
                return bytes[..^7];
            case "one bit flipped in the body":
                // The third byte from the end lies in the compressed payload, past the header, so
                // the stored checksum no longer matches.
                bytes[^3] ^= 0x10;
                return bytes;
            case "another file":
                return "{\"level\":3}"u8.ToArray();
            case "a newer format":
                // Offset 4 is the low byte of the little-endian version number.
                bytes[4] = (byte)(RunRecord.FormatVersion + 1);
                return bytes;
            default:
            {
                // A well-formed file (right checksum) whose body claims far more frames than it holds.
                using var body = new MemoryStream();
                // Disposing the deflate stream writes out its last block, so it must close before
                // the bytes are taken; leaveOpen keeps the memory stream usable after that.
                using (var deflate = new System.IO.Compression.DeflateStream(body, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
                    deflate.Write([1, (byte)'x', 6, 2, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F]);
                var payload = body.ToArray();
                var file = new byte[20 + payload.Length];
                // Magic and version are taken from a real file and the length and checksum below
                // are correct, so the decoder gets as far as the body and has to refuse it there.
                bytes.AsSpan(0, 8).CopyTo(file);
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(8), (uint)payload.Length);
                System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(12), RunRecordFile.Checksum(payload));
                payload.CopyTo(file.AsSpan(20));
                return file;
            }
        }
    }

    /// <summary>
    /// A record of the first format (no kind of run) still reads, as a race; a kind this game does
    /// not know is refused. Both files are made from this game's own: the two kinds of run differ
    /// in one byte of the body, which the first format did not have.
    /// </summary>
    [Fact]
    public void AFirstFormatRecordReadsAsARace_AnUnknownKindOfRunIsRefused()
    {
        // The bodies are compared uncompressed, because one changed byte can alter much of the
        // compressed data.
        var racing = Body(RunRecordFile.Encode(Fixture(mode: RunMode.Racing)));
        var route = Body(RunRecordFile.Encode(Fixture(mode: RunMode.Route)));
        Assert.Equal(racing.Length, route.Length);
        // Single throws unless exactly one position differs, so this both finds the byte for the
        // kind of run and proves that nothing else depends on it. The equal lengths checked above
        // make the index valid in both arrays.
        var at = Enumerable.Range(0, racing.Length).Single(i => racing[i] != route[i]);

        // Leaves out that one byte and marks the file as version 1, which gives the body the first
        // format had.
        var first = File(1, [.. racing[..at], .. racing[(at + 1)..]]);
        Assert.True(RunRecordFile.TryDecode(first, out var old, out var reason), reason);
        Assert.Equal(RunMode.Racing, old.Mode);
        // Reading one byte too many or too few would shift the fields after it, so matching poses
        // and hash show that the rest was read in step.
        Assert.Equal(Fixture().Poses, old.Poses);
        Assert.Equal(Fixture().Hash, old.Hash);

        // File computes a fresh checksum over the altered body, so the refusal comes from the
        // unknown kind and not from damage.
        route[at] = 7;
        Assert.False(RunRecordFile.TryDecode(File(RunRecord.FormatVersion, route), out _, out var why));
        Assert.Contains("unknown kind of run", why);
    }

    /// <summary>
    /// Skips the 20 header bytes and inflates the rest, without checking the length or checksum.
    /// </summary>
    private static byte[] Body(byte[] file)
    {
        using var input = new MemoryStream(file[20..]);
        using var deflate = new System.IO.Compression.DeflateStream(input, System.IO.Compression.CompressionMode.Decompress);
        using var output = new MemoryStream();
        deflate.CopyTo(output);
        return output.ToArray();
    }

    /// <summary>
    /// The reverse of Body: compresses the body and puts a matching header before it, with whatever
    /// version the caller names. Bytes 6 and 7 are not written and stay zero.
    /// </summary>
    private static byte[] File(int version, byte[] body)
    {
        using var packed = new MemoryStream();
        using (var deflate = new System.IO.Compression.DeflateStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            deflate.Write(body);
        // Taken after the deflate stream is disposed, since until then the end of the compressed
        // data may be missing.
        var payload = packed.ToArray();
        var file = new byte[20 + payload.Length];
        RunRecordFile.Magic.CopyTo(file);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), (ushort)version);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(8), (uint)payload.Length);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(12), RunRecordFile.Checksum(payload));
        payload.CopyTo(file.AsSpan(20));
        return file;
    }

    [Fact]
    public void ARecordOfAnotherGameVersionOrOfALevelThisGameLacksIsNotPlayed()
    {
        Assert.Contains("version 0.0.1", ReplayPlayer.CannotPlay(Fixture(version: "0.0.1")));
        Assert.Contains("level 40", ReplayPlayer.CannotPlay(Fixture(level: 40)));
        Assert.Contains("bus 99", ReplayPlayer.CannotPlay(Fixture(bus: 99)));
        // CannotPlay returns null for a playable record. The unchanged fixture passes, so the
        // refusals above come from the one field altered in each.
        Assert.Null(ReplayPlayer.CannotPlay(Fixture()));
    }
}
