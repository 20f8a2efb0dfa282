/*
 * Turns a run record into bytes and back. Encode writes the fields one after another through
 * BodyWriter, deflates that body and puts a fixed header in front. TryDecode tests the header,
 * then the checksum, inflates the body under a size limit and hands it to Read, which takes the
 * fields through BodyReader in the order Encode wrote them. Inputs, drive inputs and poses are
 * stored relative to the item before, so both sides start from the same default value and carry
 * the last item along. A change to one side needs the matching change on the other.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Busway.Engine.Input;
using Busway.Vehicle;

namespace Busway.Game.Replay;

/// <summary>
/// The file a run record is kept in: "BWRR", the format version, the length and a 64-bit
/// checksum of the body, then the body deflated. Inside, frame lengths are run-length coded, the
/// input is kept only where it changed (and then only the fields that changed), drive inputs as
/// the difference of their bits from the step before, and the pose track as differences, so a long run
/// stays small. Version 2 added the kind of run after the seed; a version 1 file still reads, as
/// a racing run. Reading checks everything and refuses with one reason; it never throws on a bad file.
/// </summary>
public static class RunRecordFile
{
    public static ReadOnlySpan<byte> Magic => "BWRR"u8;

    /// <summary>
    /// Magic at 0, version at 4, two bytes left zero at 6, body length at 8, checksum at 12; the
    /// packed body starts at 20.
    /// </summary>
    private const int HeaderLength = 4 + 2 + 2 + 4 + 8;

    /// <summary>Files larger than this are not records (a 480 s run is tens of kilobytes).</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>
    /// The order of the calls is the format: nothing in the body names a field, so a field moved
    /// here alone makes Read take one value for another.
    /// </summary>
    public static byte[] Encode(RunRecord record)
    {
        var body = new BodyWriter();
        body.String(record.GameVersion);
        body.Int(record.Level);
        body.Int(record.Bus);
        body.Int(record.Seed);
        body.Byte((byte)record.Mode);
        body.Int((int)record.InputMode);
        body.UInt((uint)record.Settings.Count);
        foreach (var s in record.Settings)
        {
            body.String(s.Key);
            body.Byte((byte)s.Kind);
            body.String(s.Value);
        }

        // Frame lengths: runs of one length.
        var deltas = record.FrameDeltas;
        body.UInt((uint)deltas.Length);
        for (var i = 0; i < deltas.Length;)
        {
            // Compares bits, not values, so 0 and -0 stay apart and equal NaN patterns still join.
            // Lengths 0.02, 0.02, 0.02, 0.01 become two pairs: 3 of 0.02, then 1 of 0.01.
            var j = i + 1;
            while (j < deltas.Length && Bits(deltas[j]) == Bits(deltas[i])) j++;
            body.UInt((uint)(j - i));
            body.Float(deltas[i]);
            i = j;
        }

        body.UInt((uint)record.Inputs.Length);
        // Starting at -1 lets a first change at frame -1 be stored as gap 0. Changes at frames 0,
        // 12 and 40 are stored as 1, 12 and 28.
        var previousFrame = -1;
        var previous = default(InputFrame);
        foreach (var change in record.Inputs)
        {
            body.UInt((uint)(change.Frame - previousFrame));
            WriteInput(body, previous, change.Input);
            previousFrame = change.Frame;
            previous = change.Input;
        }

        body.Int(record.DriverFrame);
        body.UInt((uint)record.DriverInputs.Length);
        var last = default(DriveInput);
        foreach (var d in record.DriverInputs)
        {
            // Widened to long before subtracting, since the difference of two ints may not fit an
            // int. An unchanged value gives 0, a single byte; Next adds the difference back to the
            // bits, so the float returns exactly.
            body.Long((long)(int)Bits(d.Throttle) - (int)Bits(last.Throttle));
            body.Long((long)(int)Bits(d.Brake) - (int)Bits(last.Brake));
            body.Long((long)(int)Bits(d.Steer) - (int)Bits(last.Steer));
            body.Byte(d.Handbrake ? (byte)1 : (byte)0);
            last = d;
        }

        body.UInt((uint)record.Poses.Length);
        var pose = default(PoseSample);
        foreach (var p in record.Poses)
        {
            body.Long((long)p.X - pose.X);
            body.Long((long)p.Y - pose.Y);
            body.Long((long)p.Z - pose.Z);
            // Goes the short way round the turn: from 65530 to 10 the difference wraps to 16
            // instead of -65520. Read wraps the sum the same way.
            body.Long((short)(ushort)(p.Heading - pose.Heading));
            pose = p;
        }

        body.String(record.Outcome);
        body.Float(record.TimeLeft);
        body.Float(record.TimeLimit);
        body.ULong(record.Hash);

        using var packed = new MemoryStream();
        // The deflate stream writes its last block when disposed, so this using has to end before
        // the packed bytes are taken.
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(body.Written);
        var payload = packed.ToArray();

        var file = new byte[HeaderLength + payload.Length];
        Magic.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), RunRecord.FormatVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(8), (uint)payload.Length);
        // Taken over the packed bytes, which lets TryDecode test them before inflating anything.
        BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(12), Checksum(payload));
        payload.CopyTo(file.AsSpan(HeaderLength));
        return file;
    }

    /// <summary>Reads a record; on any fault returns false with a short reason (no exception leaves here).</summary>
    public static bool TryDecode(ReadOnlySpan<byte> file, out RunRecord record, out string reason)
    {
        // Gives the caller an empty record on each refusal; it is replaced only once Read has
        // returned a whole one.
        record = new RunRecord();
        // The length test comes first because the slices and header reads below need all 20 bytes.
        if (file.Length < HeaderLength || !file[..4].SequenceEqual(Magic))
        {
            reason = "not a run record";
            return false;
        }
        var version = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        // Tested before length and checksum, so a newer file is reported as newer and not as
        // damaged.
        if (version > RunRecord.FormatVersion)
        {
            reason = $"written by a newer game (format {version})";
            return false;
        }
        if (version < 1)
        {
            reason = $"an unknown format ({version})";
            return false;
        }
        var length = BinaryPrimitives.ReadUInt32LittleEndian(file[8..]);
        if (length != (uint)(file.Length - HeaderLength))
        {
            reason = "cut short or padded";
            return false;
        }
        var payload = file[HeaderLength..];
        if (BinaryPrimitives.ReadUInt64LittleEndian(file[12..]) != Checksum(payload))
        {
            reason = "damaged (its checksum does not match)";
            return false;
        }
        // BodyReader and Read report bad data by throwing; the filter below turns those kinds of
        // exception into a reason.
        try
        {
            byte[] body;
            using (var input = new MemoryStream(payload.ToArray()))
            using (var deflate = new DeflateStream(input, CompressionMode.Decompress))
            using (var output = new MemoryStream())
            {
                var buffer = new byte[8192];
                int n;
                while ((n = deflate.Read(buffer, 0, buffer.Length)) > 0)
                {
                    output.Write(buffer, 0, n);
                    // A small file can inflate to a huge one, so the total is tested after each
                    // chunk of at most 8 KB and stops soon after 128 MB.
                    if (output.Length > 8L * MaxFileBytes) throw new InvalidDataException("too large inside");
                }
                body = output.ToArray();
            }
            record = Read(new BodyReader(body), version);
            reason = "";
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or ArgumentException or OverflowException or DecoderFallbackException)
        {
            reason = $"damaged ({e.Message})";
            return false;
        }
    }

    /// <summary>
    /// Collects everything into locals and builds the record last, so a throw part way leaves no
    /// half-filled record behind.
    /// </summary>
    private static RunRecord Read(BodyReader r, int version)
    {
        var gameVersion = r.String();
        var level = r.Int();
        var bus = r.Int();
        var seed = r.Int();
        // Version 1 had no mode: every run was a race.
        var runMode = version >= 2 ? (RunMode)r.Byte() : RunMode.Racing;
        if (!Enum.IsDefined(runMode)) throw new InvalidDataException("unknown kind of run");
        var mode = r.Int();
        if (!Enum.IsDefined((MobileInputMode)mode)) throw new InvalidDataException("unknown steering mode");
        // A setting takes at least 3 bytes: the key's length, the kind and the value's length.
        var settings = new RecordedSetting[r.Count(3)];
        for (var i = 0; i < settings.Length; i++)
        {
            var key = r.String();
            var kind = (char)r.Byte();
            if (kind is not ('i' or 'f' or 's')) throw new InvalidDataException("unknown kind of setting");
            settings[i] = new RecordedSetting(key, kind, r.String());
        }

        // No minimum size per frame can be asked here, as one short pair may stand for thousands
        // of frames; the fixed limit below bounds the array instead.
        var frames = r.Count(0);
        if (frames > 50_000_000) throw new InvalidDataException("too many frames");
        var deltas = new float[frames];
        for (var i = 0; i < frames;)
        {
            var run = (int)r.UInt();
            var delta = r.Float();
            // A run of 0 would never advance the loop, and one past the remaining frames would
            // leave the array. A count above int.MaxValue turns negative in the cast and is
            // refused here too.
            if (run <= 0 || run > frames - i) throw new InvalidDataException("frame lengths do not add up");
            if (!float.IsFinite(delta) || delta < 0) throw new InvalidDataException("a frame of no sensible length");
            deltas.AsSpan(i, run).Fill(delta);
            i += run;
        }

        // At least 2 bytes each: the gap and the mask.
        var inputs = new InputChange[r.Count(2)];
        var frame = -1;
        var input = default(InputFrame);
        for (var i = 0; i < inputs.Length; i++)
        {
            frame = checked(frame + (int)r.UInt());
            // Frames must rise strictly, so a repeated frame is refused. Math.Max lets a record
            // without frames still hold an input at frame 0.
            if (frame >= Math.Max(frames, 1) || (i > 0 && frame <= inputs[i - 1].Frame)) throw new InvalidDataException("input out of order");
            input = ReadInput(r, input);
            inputs[i] = new InputChange(frame, input);
        }

        var driverFrame = r.Int();
        // At least 4 bytes each: three differences and the handbrake.
        var driven = new DriveInput[r.Count(4)];
        var last = default(DriveInput);
        for (var i = 0; i < driven.Length; i++)
        {
            // Arguments are evaluated left to right, which matches the order written; last still
            // holds the step before until the new value is assigned.
            last = new DriveInput(Next(r, last.Throttle), Next(r, last.Brake), Next(r, last.Steer), r.Byte() != 0);
            driven[i] = last;
        }

        var poses = new PoseSample[r.Count(4)];
        var pose = default(PoseSample);
        for (var i = 0; i < poses.Length; i++)
        {
            // A position that leaves the int range throws, while the heading is meant to wrap:
            // 65530 plus 16 gives 10.
            pose = new PoseSample(checked((int)(pose.X + r.Long())), checked((int)(pose.Y + r.Long())), checked((int)(pose.Z + r.Long())),
                (ushort)(pose.Heading + r.Long()));
            poses[i] = pose;
        }

        var outcome = r.String();
        var timeLeft = r.Float();
        var timeLimit = r.Float();
        var hash = r.ULong();
        // Leftover bytes mean the body was not read as it was written, so the record is refused.
        if (!r.AtEnd) throw new InvalidDataException("more than a record");
        return new RunRecord
        {
            GameVersion = gameVersion, Level = level, Bus = bus, Seed = seed, Mode = runMode, InputMode = (MobileInputMode)mode, Settings = settings,
            FrameDeltas = deltas, Inputs = inputs, DriverFrame = driverFrame, DriverInputs = driven, Poses = poses,
            Outcome = outcome, TimeLeft = timeLeft, TimeLimit = timeLimit, Hash = hash,
        };
    }

    // ---- input: a mask of the fields that changed, then those fields ----

    private static void WriteInput(BodyWriter w, in InputFrame before, in InputFrame now)
    {
        // Bits 0 to 2 are the keys and pad buttons, axes start at bit 3, and bits 9 to 13 are the
        // rest. More than six axes would run into bit 9. If only Scroll changed, the mask is 2048
        // and the entry takes 2 + 4 bytes.
        uint mask = 0;
        if (now.KeysLow != before.KeysLow) mask |= 1;
        if (now.KeysHigh != before.KeysHigh) mask |= 2;
        if (now.PadButtons != before.PadButtons) mask |= 4;
        for (var a = 0; a < InputFrame.AxisCount; a++)
            if (Bits(now.Axis(a)) != Bits(before.Axis(a))) mask |= 8u << a;
        if (Bits(now.PointerX) != Bits(before.PointerX)) mask |= 1u << 9;
        if (Bits(now.PointerY) != Bits(before.PointerY)) mask |= 1u << 10;
        if (Bits(now.Scroll) != Bits(before.Scroll)) mask |= 1u << 11;
        if (now.Flags != before.Flags) mask |= 1u << 12;
        if (now.LastDevice != before.LastDevice) mask |= 1u << 13;
        w.UInt(mask);
        // Fields follow in the order of their mask bits, and ReadInput must take them in that
        // order.
        if ((mask & 1) != 0) w.ULong(now.KeysLow);
        if ((mask & 2) != 0) w.ULong(now.KeysHigh);
        if ((mask & 4) != 0) w.UInt(now.PadButtons);
        for (var a = 0; a < InputFrame.AxisCount; a++)
            if ((mask & (8u << a)) != 0) w.Float(now.Axis(a));
        if ((mask & (1u << 9)) != 0) w.Float(now.PointerX);
        if ((mask & (1u << 10)) != 0) w.Float(now.PointerY);
        if ((mask & (1u << 11)) != 0) w.Float(now.Scroll);
        if ((mask & (1u << 12)) != 0) w.Byte((byte)now.Flags);
        if ((mask & (1u << 13)) != 0) w.Byte((byte)now.LastDevice);
    }

    private static InputFrame ReadInput(BodyReader r, InputFrame before)
    {
        var mask = r.UInt();
        // The size of an unknown field can't be known, so the bytes after it could not be read.
        if (mask >= 1u << 14) throw new InvalidDataException("unknown input fields");
        // Works on a copy, so a field without its bit keeps the value of the change before.
        var now = before;
        if ((mask & 1) != 0) now.KeysLow = r.ULong();
        if ((mask & 2) != 0) now.KeysHigh = r.ULong();
        if ((mask & 4) != 0) now.PadButtons = r.UInt();
        for (var a = 0; a < InputFrame.AxisCount; a++)
            if ((mask & (8u << a)) != 0) now.SetAxis(a, r.Float());
        if ((mask & (1u << 9)) != 0) now.PointerX = r.Float();
        if ((mask & (1u << 10)) != 0) now.PointerY = r.Float();
        if ((mask & (1u << 11)) != 0) now.Scroll = r.Float();
        if ((mask & (1u << 12)) != 0) now.Flags = (InputFrameFlags)r.Byte();
        if ((mask & (1u << 13)) != 0) now.LastDevice = (InputDevice)r.Byte();
        return now;
    }

    private static uint Bits(float v) => BitConverter.SingleToUInt32Bits(v);

    /// <summary>A drive input kept as the difference of its bits from the step before (a smooth steer differs little).</summary>
    private static float Next(BodyReader r, float before) =>
        BitConverter.Int32BitsToSingle(unchecked((int)((int)Bits(before) + r.Long())));

    /// <summary>FNV-1a over the stored body: catches a flipped bit or a cut file before anything is read.</summary>
    public static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        var h = 14695981039346656037UL;
        foreach (var b in bytes)
        {
            // Xor before multiply is what makes it FNV-1a; the product wraps at 64 bits. Another
            // order would refuse files already saved.
            h ^= b;
            h *= 1099511628211UL;
        }
        return h;
    }

    private sealed class BodyWriter
    {
        private readonly MemoryStream _stream = new();

        /// <summary>
        /// A view of the stream's own buffer, cut to the written length because the buffer may be
        /// larger. Use it before writing more.
        /// </summary>
        public ReadOnlySpan<byte> Written => _stream.GetBuffer().AsSpan(0, (int)_stream.Length);

        public void Byte(byte b) => _stream.WriteByte(b);

        public void UInt(uint v) => ULong(v);

        public void ULong(ulong v)
        {
            // Seven bits per byte, lowest first, with the top bit set while more follow: 300
            // becomes AC 02.
            while (v >= 0x80)
            {
                _stream.WriteByte((byte)(v | 0x80));
                v >>= 7;
            }
            _stream.WriteByte((byte)v);
        }

        public void Int(int v) => Long(v);

        /// <summary>
        /// Folds the sign into the lowest bit, so 0, -1, 1, -2 become 0, 1, 2, 3; otherwise a small
        /// negative number would take ten bytes.
        /// </summary>
        public void Long(long v) => ULong((ulong)((v << 1) ^ (v >> 63)));

        public void Float(float v)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteSingleLittleEndian(b, v);
            _stream.Write(b);
        }

        public void String(string s)
        {
            var bytes = Encoding.UTF8.GetBytes(s);
            UInt((uint)bytes.Length);
            _stream.Write(bytes);
        }
    }

    private sealed class BodyReader(byte[] body)
    {
        private int _at;

        public bool AtEnd => _at == body.Length;

        public byte Byte()
        {
            if (_at >= body.Length) throw new EndOfStreamException("it ends early");
            return body[_at++];
        }

        public ulong ULong()
        {
            ulong v = 0;
            // Ten bytes at most, enough for 64 bits; if the tenth still says more follow, the
            // number is refused.
            for (var shift = 0; shift < 70; shift += 7)
            {
                var b = Byte();
                v |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80) return v;
            }
            throw new InvalidDataException("a number too long");
        }

        public uint UInt() => checked((uint)ULong());

        public long Long()
        {
            var v = ULong();
            // Undoes the folding: 3 gives 1 ^ -1, which is -2.
            return (long)(v >> 1) ^ -(long)(v & 1);
        }

        public int Int() => checked((int)Long());

        /// <summary>A count of items, each at least <paramref name="minBytes"/> long, that the rest of the body can hold.</summary>
        public int Count(int minBytes)
        {
            var n = UInt();
            // Tested before the caller allocates its array, so a false count can't ask for more
            // than the body could fill: with 100 bytes left and 4 per item, at most 25.
            if (n > int.MaxValue || (minBytes > 0 && n > (ulong)(body.Length - _at) / (ulong)minBytes))
                throw new InvalidDataException("a count larger than the file");
            return (int)n;
        }

        public float Float()
        {
            if (_at + 4 > body.Length) throw new EndOfStreamException("it ends early");
            var v = BinaryPrimitives.ReadSingleLittleEndian(body.AsSpan(_at));
            _at += 4;
            return v;
        }

        public string String()
        {
            var n = Count(1);
            if (n > 4096) throw new InvalidDataException("a text too long");
            // The strict decoder throws on invalid UTF-8 instead of putting in replacement
            // characters, and TryDecode reports it as damage.
            var s = new UTF8Encoding(false, true).GetString(body, _at, n);
            _at += n;
            return s;
        }
    }
}
