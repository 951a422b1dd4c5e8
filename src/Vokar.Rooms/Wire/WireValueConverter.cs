/*
 * Turns loosely typed room values into JSON and back. Reading recurses through ReadValue, which
 * counts array nesting and leaves the reader on the last token of its value, while Write recurses
 * on itself and picks the JSON form by runtime type. Both directions throw JsonException for a
 * type they do not carry.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vokar.Rooms.Wire;

/// <summary>
/// Event payloads and property values on the wire: null, 32-bit integers, booleans, strings and arrays
/// of those, as JSON null, numbers, true/false, strings and arrays. Anything else is refused when read.
/// </summary>
public sealed class WireValueConverter : JsonConverter<object>
{
    public const int MaxDepth = 4;

    /// <summary>
    /// Sends null through Read and Write too, instead of leaving it to the serializer.
    /// </summary>
    public override bool HandleNull => true;

    public override object? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => ReadValue(ref reader, 0);

    private static object? ReadValue(ref Utf8JsonReader reader, int depth)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null: return null;
            case JsonTokenType.True: return true;
            case JsonTokenType.False: return false;
            case JsonTokenType.String: return reader.GetString();
            case JsonTokenType.Number:
                // False for a fraction or an overflow, so 1.5 and 2147483648 both throw below.
                if (reader.TryGetInt32(out var number)) return number;
                throw new JsonException("numbers must be 32-bit integers");
            case JsonTokenType.StartArray:
                // The outermost array has depth 0, so [[[[1]]]] passes with its innermost at depth
                // 3; a fifth level arrives at 4 and throws.
                if (depth >= MaxDepth) throw new JsonException($"arrays nest at most {MaxDepth} deep");
                var items = new List<object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) items.Add(ReadValue(ref reader, depth + 1));
                // Gives an exact object[], the only array type RoomValues.Check accepts.
                return items.ToArray();
            default:
                throw new JsonException($"a value must be null, an integer, a boolean, a string or an array, not {reader.TokenType}");
        }
    }

    public override void Write(Utf8JsonWriter writer, object? value, JsonSerializerOptions options)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case int i: writer.WriteNumberValue(i); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case string s: writer.WriteStringValue(s); break;
            case object?[] array:
                writer.WriteStartArray();
                foreach (var item in array) Write(writer, item, options);
                writer.WriteEndArray();
                break;
            default: throw new JsonException($"{value.GetType().Name} cannot travel as a room value");
        }
    }
}
