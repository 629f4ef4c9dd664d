using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Quartermile.Levels;

/// <summary>
/// Writes and reads the stored level-lock array: an MS-NRBF stream whose only record is a one-dimensional
/// bool array of <see cref="ElementCount"/> elements. The writer emits the fixed layout itself; the reader is the
/// safe NRBF decoder, and anything but such an array is rejected with a <see cref="SerializationException"/>.
/// </summary>
public sealed class BoolArrayFormatter
{
    /// <summary>Number of elements of the level-lock array.</summary>
    public const int ElementCount = 5;

    /// <summary>Length of the stream for <see cref="ElementCount"/> elements.</summary>
    public const int StreamLength = 28 + ElementCount;

    private const byte SerializedStreamHeader = 0;
    private const byte ArraySinglePrimitive = 15;
    private const byte PrimitiveBoolean = 1;
    private const byte MessageEnd = 11;

    /// <summary>Writes <paramref name="value"/>, which must be a bool array of <see cref="ElementCount"/> elements, to <paramref name="stream"/>.</summary>
    public void Serialize(Stream stream, object? value)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Span<byte> bytes = stackalloc byte[StreamLength];
        Write(value, bytes);
        stream.Write(bytes);
    }

    /// <summary>Reads one bool array of <see cref="ElementCount"/> elements from <paramref name="stream"/>, which stays open.</summary>
    public object Deserialize(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(stream, leaveOpen: true);
        }
        catch (Exception e) when (e is SerializationException or EndOfStreamException or NotSupportedException
                                      or ArgumentException or InvalidDataException or FormatException
                                      or OverflowException or IOException or DecoderFallbackException)
        {
            throw new SerializationException($"The level-lock stream is malformed: {e.Message}", e);
        }
        if (root is not SZArrayRecord<bool> array)
            throw new SerializationException($"The level-lock stream holds {root.RecordType} {root.TypeName.FullName}, not a bool array");
        if (array.Length != ElementCount)
            throw new SerializationException($"The level-lock stream holds {array.Length} elements, not {ElementCount}");
        // The record hands out one shared array; callers write theirs in place.
        return (bool[])array.GetArray().Clone();
    }

    /// <summary>Fills <paramref name="bytes"/> (<see cref="StreamLength"/> long) with the stream of <paramref name="value"/>.</summary>
    internal static void Write(object? value, Span<byte> bytes)
    {
        if (value is not bool[] locks)
            throw new SerializationException($"Only a bool array can be written, not {value?.GetType().FullName ?? "null"}");
        if (locks.Length != ElementCount)
            throw new SerializationException($"The level-lock array has {locks.Length} elements, not {ElementCount}");

        bytes[0] = SerializedStreamHeader;
        BinaryPrimitives.WriteInt32LittleEndian(bytes[1..], 1);   // root object id
        BinaryPrimitives.WriteInt32LittleEndian(bytes[5..], -1);  // header id
        BinaryPrimitives.WriteInt32LittleEndian(bytes[9..], 1);   // major version
        BinaryPrimitives.WriteInt32LittleEndian(bytes[13..], 0);  // minor version
        bytes[17] = ArraySinglePrimitive;
        BinaryPrimitives.WriteInt32LittleEndian(bytes[18..], 1);  // object id
        BinaryPrimitives.WriteInt32LittleEndian(bytes[22..], locks.Length);
        bytes[26] = PrimitiveBoolean;
        for (int i = 0; i < locks.Length; i++) bytes[27 + i] = locks[i] ? (byte)1 : (byte)0;
        bytes[27 + locks.Length] = MessageEnd;
    }
}
