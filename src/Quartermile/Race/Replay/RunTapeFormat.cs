/*
 * Turns a recorded race into bytes and back, and into a short pasteable text and back. Encode and
 * Decode are two halves of one contract: fields carry no names or lengths, so Decode must read
 * them in just the order and width Encode writes them, and a change to either side calls for a
 * change to the other and to Version. ToCode wraps Encode's bytes in deflate and URL-friendly
 * base64; TryReadCode undoes those layers in reverse and ends in TryDecode. Decoding trouble
 * travels inside as TapeFormatException and leaves as false with a reason.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quartermile.Race.Replay;

/// <summary>
/// The binary form of a <see cref="RunTape"/> (replay files) and its text form (run codes). The binary
/// form is a magic, a version byte, the set-up in fixed fields and each input channel run-length
/// encoded; decoding checks every length, count and value against fixed bounds and rejects anything
/// left over, so a damaged or hostile file fails with a reason and never allocates beyond its bounds.
/// </summary>
public static class RunTapeFormat
{
    /// <summary>The version this build writes and reads.</summary>
    public const byte Version = 1;

    /// <summary>Most physics steps a tape may hold (five minutes at 50 steps a second).</summary>
    public const int MaxSteps = 15000;

    /// <summary>Longest run code accepted, characters.</summary>
    public const int MaxCodeLength = 4096;

    /// <summary>The text every run code starts with, before its version digit.</summary>
    public const string CodePrefix = "QM";

    /// <summary>
    /// Bounds the size after decompression, which MaxCodeLength cannot do: 4096 characters carry
    /// about 3 KB, and deflate can expand that roughly a thousandfold. RunStore.ReadFile holds
    /// replay files to the same size.
    /// </summary>
    private const int MaxInflated = 64 * 1024;
    private static ReadOnlySpan<byte> Magic => "QMR"u8;

    // Value tags of the pedal channels: the common values take one byte.
    private const byte TagZero = 0, TagOne = 1, TagFullBoost = 2, TagRaw = 3;

    /// <summary>The binary form.</summary>
    public static byte[] Encode(RunTape tape)
    {
        var w = new Writer();
        w.Bytes(Magic);
        w.Byte(Version);
        w.Byte((byte)tape.Strip);
        w.Int(tape.Seed);
        w.Float(tape.StepSeconds);
        w.UShort((ushort)tape.FramesPerSecond);
        var c = tape.Car;
        w.Byte((byte)c.Model); w.Byte((byte)c.Gears); w.Float(c.MaxSpeed); w.Int(c.Torque); w.Byte((byte)c.Rims); w.Byte((byte)c.Decal);
        var o = tape.Opponent;
        w.UShort((ushort)o.Level); w.Byte((byte)o.Model); w.Byte((byte)o.Gears); w.Float(o.MaxSpeed); w.Int(o.Torque);
        w.Byte((byte)tape.Result);
        w.Int(tape.EtMillis);
        // Written once for all four channels. Gas, Brake and Boost must be as long as Flags, since
        // Decode refuses a channel whose runs do not add up to this count, and it refuses a count
        // of zero.
        w.VarInt(tape.StepCount);
        Channel(w, tape.Gas);
        Channel(w, tape.Brake);
        Channel(w, tape.Boost);
        // The runs are counted in a first pass because the count precedes them in the stream.
        // Flags of Held, Held, 0, 0, 0 give a count of 2, then the pairs (2, Held) and (3, 0).
        int runs = 0;
        for (int i = 0; i < tape.Flags.Length; i++) if (i == 0 || tape.Flags[i] != tape.Flags[i - 1]) runs++;
        w.VarInt(runs);
        for (int i = 0; i < tape.Flags.Length;)
        {
            int j = i;
            while (j < tape.Flags.Length && tape.Flags[j] == tape.Flags[i]) j++;
            w.VarInt(j - i);
            w.Byte((byte)tape.Flags[i]);
            i = j;
        }
        return w.ToArray();
    }

    /// <summary>Reads a binary tape; false with a reason when it is damaged, of another version or out of bounds.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out RunTape? tape, out string reason)
    {
        tape = null;
        try
        {
            tape = Decode(data);
            reason = "";
            return true;
        }
        catch (TapeFormatException e)
        {
            reason = e.Message;
            return false;
        }
    }

    /// <summary>The run code: a short text of the compressed binary form.</summary>
    public static string ToCode(RunTape tape)
    {
        using var buffer = new MemoryStream();
        // The deflate stream has to be disposed before buffer is read, because disposal writes its
        // last block; leaveOpen keeps it from closing the buffer along the way.
        using (var deflate = new DeflateStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(Encode(tape));
        return CodePrefix + Version.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + Base64Url(buffer.ToArray());
    }

    /// <summary>Reads a run code; false with a one-line reason for a player when it is not a code this build can race.</summary>
    public static bool TryReadCode(string? text, out RunTape? tape, out string reason)
    {
        tape = null;
        var code = (text ?? "").Trim();
        if (code.Length == 0) { reason = "the clipboard holds no run code"; return false; }
        if (code.Length > MaxCodeLength) { reason = "that is not a run code (too long)"; return false; }
        // Expects the prefix at 0 and 1, one version character at 2 and the dash at 3. The length
        // test comes before the index so that a bare "QM" is refused without reading past its end;
        // "QM1-" passes here and fails below for its empty payload.
        if (!code.StartsWith(CodePrefix, StringComparison.Ordinal) || code.Length < CodePrefix.Length + 2 || code[CodePrefix.Length + 1] != '-')
        {
            reason = "that is not a run code";
            return false;
        }
        // Compares a single character, which works for versions up to 9; version 10 would be
        // written with two digits and move the dash.
        if (code[CodePrefix.Length] != (char)('0' + Version))
        {
            reason = "that run code is from another version of the game";
            return false;
        }
        if (!TryBase64Url(code.AsSpan(CodePrefix.Length + 2), out var packed)) { reason = "that run code is damaged"; return false; }
        byte[] raw;
        try
        {
            // DeflateStream reports malformed data as InvalidDataException, while the size limit
            // in Inflate arrives as TapeFormatException; both mean a damaged code.
            raw = Inflate(packed);
        }
        catch (InvalidDataException) { reason = "that run code is damaged"; return false; }
        catch (TapeFormatException e) { reason = "that run code is damaged (" + e.Message + ")"; return false; }
        // Looks at the version byte behind the three magic bytes ahead of TryDecode, whose own
        // version failure would reach the player as "damaged".
        if (raw.Length >= 4 && Magic.SequenceEqual(raw.AsSpan(0, 3)) && raw[3] != Version)
        {
            reason = "that run code is from another version of the game";
            return false;
        }
        if (!TryDecode(raw, out tape, out var why)) { reason = "that run code is damaged (" + why + ")"; return false; }
        reason = "";
        return true;
    }

    /// <summary>
    /// Throws TapeFormatException at the first field that breaks a rule, so a tape is built only
    /// once the whole input has passed.
    /// </summary>
    private static RunTape Decode(ReadOnlySpan<byte> data)
    {
        var r = new Reader(data);
        if (!r.Bytes(3).SequenceEqual(Magic)) throw new TapeFormatException("not a run tape");
        byte version = r.Byte();
        if (version != Version) throw new TapeFormatException($"version {version}, this build reads {Version}");
        int strip = r.Byte();
        int seed = r.Int();
        float step = r.Float();
        // Written as a negated range so that NaN, for which both comparisons are false, is refused
        // too.
        if (!(step >= 0.001f && step <= 0.1f)) throw new TapeFormatException("physics step out of range");
        int fps = r.UShort();
        if (fps > 10000) throw new TapeFormatException("frame rate out of range");
        // C# evaluates arguments from left to right, so this argument order is the byte order in
        // the stream; it has to match the writes in Encode.
        var car = new CarSetup(r.Byte(), r.Byte(), r.Float(), r.Int(), r.Byte(), r.Byte());
        var opponent = new OpponentSetup(r.UShort(), r.Byte(), r.Byte(), r.Float(), r.Int());
        // Car numbers get no catalogue check here; for pasted codes RunCodePaste does that with
        // CatalogueRanges.
        if (!float.IsFinite(car.MaxSpeed) || !float.IsFinite(opponent.MaxSpeed)) throw new TapeFormatException("top speed is not a number");
        int result = r.Byte();
        if (result > (int)RaceOutcome.Lost) throw new TapeFormatException("unknown result");
        int et = r.Int();
        // −1 stands for a run without a finish; the upper limit is ten minutes in milliseconds.
        if (et < -1 || et > 600_000) throw new TapeFormatException("elapsed time out of range");
        int steps = r.VarInt();
        // Must precede the channel reads, which allocate arrays of this length.
        if (steps < 1 || steps > MaxSteps) throw new TapeFormatException("step count out of range");
        var gas = ReadChannel(ref r, steps, -1f, 1f);
        var brake = ReadChannel(ref r, steps, 0f, 1f);
        var boost = ReadChannel(ref r, steps, 1f, 2.5f);
        var flags = new StepFlags[steps];
        int runs = r.VarInt(), at = 0;
        if (runs < 1 || runs > steps) throw new TapeFormatException("flag runs out of range");
        for (int i = 0; i < runs; i++)
        {
            int length = r.VarInt();
            byte value = r.Byte();
            // at never passes steps, so the subtraction cannot go negative and the Fill below
            // stays inside the array. With 10 steps and 7 filled, a run of 4 is refused because
            // only 3 remain.
            if (length < 1 || length > steps - at) throw new TapeFormatException("flag run overflows the tape");
            // A comparison of numbers, which equals a test for unknown bits only while the three
            // flags fill the lowest bits without gaps.
            if (value > (byte)(StepFlags.Held | StepFlags.GearUp | StepFlags.GearDown)) throw new TapeFormatException("unknown step flag");
            flags.AsSpan(at, length).Fill((StepFlags)value);
            at += length;
        }
        if (at != steps) throw new TapeFormatException("flag runs do not cover the tape");
        if (!r.AtEnd) throw new TapeFormatException("bytes after the end");
        return new RunTape
        {
            Strip = strip, Seed = seed, StepSeconds = step, FramesPerSecond = fps, Car = car, Opponent = opponent,
            Gas = gas, Brake = brake, Boost = boost, Flags = flags, Result = (RaceOutcome)result, EtMillis = et,
        };
    }

    /// <summary>
    /// Writes a run count, then a length, a tag and, for uncommon values, the raw float. The values
    /// 0, 0, 1, 1, 1, 0.5 become 3 runs in 11 bytes: 1 for the count, 2 for each tagged run and 6
    /// for the raw one.
    /// </summary>
    private static void Channel(Writer w, float[] values)
    {
        int runs = 0;
        for (int i = 0; i < values.Length; i++) if (i == 0 || !Same(values[i], values[i - 1])) runs++;
        w.VarInt(runs);
        for (int i = 0; i < values.Length;)
        {
            // Bit equality also guarantees progress: a NaN matches itself here, whereas with ==
            // the inner loop would not move and the outer one would never end.
            int j = i;
            while (j < values.Length && Same(values[j], values[i])) j++;
            w.VarInt(j - i);
            float v = values[i];
            // Negative zero differs from 0f in its bits, so it is written raw and keeps its sign.
            if (Same(v, 0f)) w.Byte(TagZero);
            else if (Same(v, 1f)) w.Byte(TagOne);
            else if (Same(v, 2.5f)) w.Byte(TagFullBoost);
            else { w.Byte(TagRaw); w.Float(v); }
            i = j;
        }
    }

    // Bit equality: a replay must feed the very values the car read.
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>
    /// The reader is passed by ref because a copy would advance only its own position, and the next
    /// channel would read the same bytes again.
    /// </summary>
    private static float[] ReadChannel(ref Reader r, int steps, float min, float max)
    {
        var values = new float[steps];
        int runs = r.VarInt(), at = 0;
        if (runs < 1 || runs > steps) throw new TapeFormatException("input runs out of range");
        for (int i = 0; i < runs; i++)
        {
            int length = r.VarInt();
            if (length < 1 || length > steps - at) throw new TapeFormatException("input run overflows the tape");
            float v = r.Byte() switch
            {
                TagZero => 0f,
                TagOne => 1f,
                TagFullBoost => 2.5f,
                TagRaw => r.Float(),
                _ => throw new TapeFormatException("unknown input value tag"),
            };
            // Applies to tagged values as well: the full-boost tag in the gas channel gives 2.5
            // and is refused. NaN fails the negated range.
            if (!(v >= min && v <= max)) throw new TapeFormatException("input value out of range");
            values.AsSpan(at, length).Fill(v);
            at += length;
        }
        if (at != steps) throw new TapeFormatException("input runs do not cover the tape");
        return values;
    }

    private static byte[] Inflate(byte[] packed)
    {
        using var source = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
        // The one spare byte tells output of exactly the limit, which passes, from anything
        // longer. It also means the loop never asks for zero bytes, which would look like the end
        // of the stream.
        var output = new byte[MaxInflated + 1];
        int total = 0, read;
        while ((read = source.Read(output, total, output.Length - total)) > 0)
        {
            total += read;
            if (total > MaxInflated) throw new TapeFormatException("too large");
        }
        return output.AsSpan(0, total).ToArray();
    }

    private static string Base64Url(byte[] data) => Convert.ToBase64String(data).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Restores the standard alphabet and the padding that Base64Url strips. Six characters are
    /// padded to eight, giving a six-byte buffer of which four bytes are written.
    /// </summary>
    private static bool TryBase64Url(ReadOnlySpan<char> text, out byte[] data)
    {
        data = [];
        if (text.Length == 0) return false;
        var chars = new char[text.Length + 3];
        int n = 0;
        foreach (char ch in text)
        {
            char c = ch switch { '-' => '+', '_' => '/', _ => ch };
            // Needed because the converter skips white space by itself; here a space or a "="
            // inside the code makes it unreadable.
            if (!(char.IsAsciiLetterOrDigit(c) || c == '+' || c == '/')) return false;
            chars[n++] = c;
        }
        while (n % 4 != 0) chars[n++] = '=';
        var buffer = new byte[n / 4 * 3];
        if (!Convert.TryFromBase64Chars(chars.AsSpan(0, n), buffer, out int written)) return false;
        data = buffer.AsSpan(0, written).ToArray();
        return true;
    }

    /// <summary>
    /// The messages become part of the reason shown to the player, so they stay short and on one
    /// line.
    /// </summary>
    private sealed class TapeFormatException(string message) : Exception(message);

    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        private int _at;

        public readonly bool AtEnd => _at == _data.Length;

        public ReadOnlySpan<byte> Bytes(int n)
        {
            // Each read passes through this check. Comparing with the bytes left, rather than
            // adding n to the position, cannot overflow.
            if (n > _data.Length - _at) throw new TapeFormatException("cut short");
            var s = _data.Slice(_at, n);
            _at += n;
            return s;
        }

        public byte Byte() => Bytes(1)[0];
        public int UShort() => BinaryPrimitives.ReadUInt16LittleEndian(Bytes(2));
        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Bytes(4));
        public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Bytes(4));

        /// <summary>
        /// Seven bits per byte, lowest first, with the high bit set while more follow: 0xAC 0x02
        /// gives 44 + (2 &lt;&lt; 7) = 300. Four bytes at most keep the result under 2^28 and never
        /// negative.
        /// </summary>
        public int VarInt()
        {
            int value = 0;
            for (int shift = 0; shift < 28; shift += 7)
            {
                byte b = Byte();
                value |= (b & 0x7f) << shift;
                if ((b & 0x80) == 0) return value;
            }
            throw new TapeFormatException("number too long");
        }
    }

    private sealed class Writer
    {
        private readonly ArrayBufferWriter<byte> _s = new(512);
        public void Bytes(ReadOnlySpan<byte> b) => _s.Write(b);
        public void Byte(byte b) { _s.GetSpan(1)[0] = b; _s.Advance(1); }
        public void UShort(ushort v) { BinaryPrimitives.WriteUInt16LittleEndian(_s.GetSpan(2), v); _s.Advance(2); }
        public void Int(int v) { BinaryPrimitives.WriteInt32LittleEndian(_s.GetSpan(4), v); _s.Advance(4); }
        public void Float(float v) { BinaryPrimitives.WriteSingleLittleEndian(_s.GetSpan(4), v); _s.Advance(4); }
        public void VarInt(int v)
        {
            // Unsigned, so that the shift brings in zeros and the loop ends. 300 is written as
            // 0xAC, then 0x02; values of 2^28 and above take a fifth byte, which Reader.VarInt
            // refuses.
            uint u = (uint)v;
            while (u >= 0x80) { Byte((byte)(u | 0x80)); u >>= 7; }
            Byte((byte)u);
        }
        public byte[] ToArray() => _s.WrittenSpan.ToArray();
    }
}
