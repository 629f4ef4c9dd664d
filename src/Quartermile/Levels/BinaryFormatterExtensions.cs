using System.Runtime.Serialization;

namespace Quartermile.Levels;

/// <summary>The Base64 text form of the level-lock stream, as kept under the stored key "Player Data".</summary>
public static class BinaryFormatterExtensions
{
    /// <summary>Serializes <paramref name="value"/> and returns the Base64 text of the stream.</summary>
    /// <exception cref="SerializationException">The value is not a level-lock array.</exception>
    public static string SerializeToString(this BoolArrayFormatter formatter, object? value)
    {
        ArgumentNullException.ThrowIfNull(formatter);
        Span<byte> bytes = stackalloc byte[BoolArrayFormatter.StreamLength];
        BoolArrayFormatter.Write(value, bytes);
        return Convert.ToBase64String(bytes);
    }

    /// <summary>Decodes the Base64 text <paramref name="data"/> and deserializes the one object it holds.</summary>
    /// <exception cref="SerializationException">The text is not Base64, or not the stream of a level-lock array.</exception>
    public static object DeserializeFromString(this BoolArrayFormatter formatter, string? data)
    {
        ArgumentNullException.ThrowIfNull(formatter);
        if (data is null) throw new SerializationException("No level-lock text to read");
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(data);
        }
        catch (FormatException e)
        {
            throw new SerializationException("The level-lock text is not Base64", e);
        }
        using var stream = new MemoryStream(bytes, writable: false);
        return formatter.Deserialize(stream);
    }

    /// <summary>As <see cref="DeserializeFromString(BoolArrayFormatter, string?)"/>, typed.</summary>
    /// <exception cref="SerializationException">The text fails to decode, or holds an object of another type.</exception>
    public static T DeserializeFromString<T>(this BoolArrayFormatter formatter, string? data)
    {
        object value = formatter.DeserializeFromString(data);
        if (value is T typed) return typed;
        throw new SerializationException($"The level-lock text holds a {value.GetType().FullName}, not a {typeof(T).FullName}");
    }
}
