/*
 * Pins the byte format in which the five level locks are stored, both as Base64 text and as a raw
 * stream. Known texts must be written and read back exactly, and every other input must fail with
 * a SerializationException, so callers have one exception type to handle. The helpers at the end
 * build streams by hand: Header makes the common first 17 bytes, and BoolStream, IntArrayStream
 * and StringStream add a body and an end byte. With changes a single byte of a good stream.
 */
using System.Buffers.Binary;
using System.Runtime.Serialization;
using Quartermile.Levels;

namespace Quartermile.Tests.Levels;

public class BinaryFormatterExtensionsTests
{
    private static readonly BoolArrayFormatter Formatter = new();

    [Theory]
    [InlineData("AAEAAAD/////AQAAAAAAAAAPAQAAAAUAAAABAAAAAAAL", false, false, false, false, false)]
    [InlineData("AAEAAAD/////AQAAAAAAAAAPAQAAAAUAAAABAQABAAEL", true, false, true, false, true)]
    [InlineData("AAEAAAD/////AQAAAAAAAAAPAQAAAAUAAAABAQEBAQEL", true, true, true, true, true)]
    [InlineData("AAEAAAD/////AQAAAAAAAAAPAQAAAAUAAAABAAEAAAAL", false, true, false, false, false)]
    public void Writes_and_reads_the_stored_level_lock_text(string text, params bool[] locks)
    {
        Assert.Equal(text, Formatter.SerializeToString(locks));
        // 33 bytes make 44 Base64 characters (33 / 3 * 4) with no padding.
        Assert.Equal(44, text.Length);
        Assert.Equal(locks, Formatter.DeserializeFromString<bool[]>(text));
        Assert.Equal(locks, (bool[])Formatter.DeserializeFromString(text));
    }

    [Fact]
    public void Every_combination_round_trips_and_each_read_is_a_fresh_array()
    {
        for (int mask = 0; mask < 32; mask++)
        {
            // Bit i of the mask becomes lock i: mask 5 gives true, false, true, false, false. The
            // 32 masks cover every possible array of five.
            bool[] locks = Enumerable.Range(0, 5).Select(i => (mask & (1 << i)) != 0).ToArray();
            string text = Formatter.SerializeToString(locks);
            Assert.Equal(locks, Formatter.DeserializeFromString<bool[]>(text));
        }
        string all = Formatter.SerializeToString(new bool[5]);
        var first = Formatter.DeserializeFromString<bool[]>(all);
        // Changing the first result must not show up in a second read of the same text, as it
        // would if the reader handed out a shared array.
        first[0] = true;
        Assert.False(Formatter.DeserializeFromString<bool[]>(all)[0]);
    }

    public static TheoryData<string, string?> BadTexts()
    {
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        var random = new System.Random(7);
        byte[] noise = new byte[33];
        random.NextBytes(noise);
        // A valid stream starts with 0, so this byte rules out noise that happens to open like a
        // good one.
        noise[0] = 0x46;
        byte[] good = Convert.FromBase64String("AAEAAAD/////AQAAAAAAAAAPAQAAAAUAAAABAQABAAEL");
        // Most entries differ from a valid stream in one respect. Six and four bools are well
        // formed apart from their length, the truncated one loses its last three bytes, and the
        // With entries alter the end byte (32), the major version (9) or the root id (1).
        return new TheoryData<string, string?>
        {
            { "random bytes", Convert.ToBase64String(noise) },
            { "empty text", "" },
            { "no text", null },
            { "not Base64", "this is not base64!" },
            { "not Base64 padding", "AAEAAAD/////AQAAAAAAAAAPAQAAAAUAAAABAQABAAE" },
            { "an int array", Convert.ToBase64String(IntArrayStream(1, 2, 3, 4, 5)) },
            { "six bools", Convert.ToBase64String(BoolStream(6)) },
            { "four bools", Convert.ToBase64String(BoolStream(4)) },
            { "truncated", Convert.ToBase64String(good[..30]) },
            { "no end record", Convert.ToBase64String(With(good, 32, 0)) },
            { "major version 2", Convert.ToBase64String(With(good, 9, 2)) },
            { "root id mismatch", Convert.ToBase64String(With(good, 1, 2)) },
            { "a string", Convert.ToBase64String(StringStream("level")) },
        };
    }

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void Anything_but_a_five_element_bool_array_fails_with_a_serialization_error(string what, string? text)
    {
        var e = Record.Exception(() => Formatter.DeserializeFromString<bool[]>(text));
        // The name of the case goes into the message, because the Base64 text alone would not tell
        // which input failed.
        Assert.True(e is SerializationException, $"{what}: {e?.GetType().Name ?? "no failure"} {e?.Message}");
        Assert.IsType<SerializationException>(Record.Exception(() => Formatter.DeserializeFromString(text)));
    }

    [Fact]
    public void The_typed_read_rejects_another_type_and_the_writer_rejects_anything_but_the_lock_array()
    {
        const string text = "AAEAAAD/////AQAAAAAAAAAPAQAAAAUAAAABAQABAAEL";
        Assert.Throws<SerializationException>(() => Formatter.DeserializeFromString<int[]>(text));
        // Asking for object succeeds because a bool[] is an object; int[] fails on the same text
        // because the type does not match.
        Assert.Equal(new[] { true, false, true, false, true }, Formatter.DeserializeFromString<object>(text));

        Assert.Throws<SerializationException>(() => Formatter.SerializeToString(new bool[6]));
        Assert.Throws<SerializationException>(() => Formatter.SerializeToString(new int[5]));
        Assert.Throws<SerializationException>(() => Formatter.SerializeToString(null));
    }

    [Fact]
    public void The_stream_form_writes_33_bytes_and_leaves_the_stream_open()
    {
        using var stream = new MemoryStream();
        Formatter.Serialize(stream, new[] { true, true, false, false, true });
        Assert.Equal(33, stream.Length);
        // Reading starts at the current position, which is at the end after writing.
        stream.Position = 0;
        Assert.Equal(new[] { true, true, false, false, true }, Formatter.Deserialize(stream));
        // CanRead turns false once a MemoryStream is disposed, so this shows that neither call
        // closed it.
        Assert.True(stream.CanRead);
    }

    private static byte[] With(byte[] bytes, int at, byte value)
    {
        // Works on a copy, since several cases derive from the same good array.
        byte[] copy = (byte[])bytes.Clone();
        copy[at] = value;
        return copy;
    }

    private static byte[] Header(int extra)
    {
        // The bytes not written here, the first one and the last four of the header, stay 0.
        byte[] b = new byte[17 + extra];
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(1), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(5), -1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(9), 1);
        return b;
    }

    private static byte[] BoolStream(int count)
    {
        // The body is 11 bytes plus one per value: a count of 5 gives 17 + 11 + 5 = 33, the stored
        // size. The values are left at 0, meaning false.
        byte[] b = Header(11 + count);
        b[17] = 15;
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(18), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(22), count);
        b[26] = 1;
        b[^1] = 11;
        return b;
    }

    private static byte[] IntArrayStream(params int[] values)
    {
        byte[] b = Header(11 + 4 * values.Length);
        b[17] = 15;
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(18), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(22), values.Length);
        b[26] = 8; // Int32
        // Each value takes four bytes from offset 27: the fifth starts at 27 + 16 = 43, and the
        // end byte follows at 47.
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(27 + 4 * i), values[i]);
        b[^1] = 11;
        return b;
    }

    private static byte[] StringStream(string value)
    {
        byte[] b = Header(1 + 4 + 1 + value.Length + 1);
        b[17] = 6; // BinaryObjectString
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(18), 1);
        // A single length byte is enough only for texts shorter than 128 bytes. ASCII keeps one
        // byte per character, so the character count is also the byte count.
        b[22] = (byte)value.Length;
        System.Text.Encoding.ASCII.GetBytes(value, b.AsSpan(23));
        b[^1] = 11;
        return b;
    }
}
