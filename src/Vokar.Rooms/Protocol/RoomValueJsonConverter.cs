/*
 * Turns one room value into JSON and back; Read and Write call themselves for the items of an
 * array. RoomJson registers it for type object, so property maps and event content pass through
 * it. A value refused in either direction ends in a JsonException.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vokar.Rooms;

/// <summary>
/// Room values in JSON: null, int, bool, string and arrays of those. Reading gives back exactly those
/// types (a number that is not a 32-bit integer, or an object, is refused), so the core's checks see
/// what the sender meant.
/// </summary>
public sealed class RoomValueJsonConverter : JsonConverter<object>
{
    /// <summary>
    /// With true the serializer hands null to Read and Write too, instead of dealing with it by
    /// itself.
    /// </summary>
    public override bool HandleNull => true;

    public override object? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return null;
            case JsonTokenType.True:
                return true;
            case JsonTokenType.False:
                return false;
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.Number:
                // 2147483647 comes back as an int; 2147483648 and 1.5 are refused, not rounded.
                if (reader.TryGetInt32(out var number)) return number;
                throw new JsonException("A room value number must be a 32-bit integer.");
            case JsonTokenType.StartArray:
                // Each nested Read stops on the last token of its item, so the loop's next step
                // lands on the following item or the closing bracket: [1,[true]] gives an array of
                // 1 and an inner array of true.
                var items = new List<object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) items.Add(Read(ref reader, typeToConvert, options));
                return items.ToArray();
            default:
                throw new JsonException($"A room value cannot be a JSON {reader.TokenType}.");
        }
    }

    public override void Write(Utf8JsonWriter writer, object? value, JsonSerializerOptions options)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case int i:
                writer.WriteNumberValue(i);
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            // A string[] matches here too, by array covariance; an int[] does not and is refused
            // below.
            case object?[] array:
                writer.WriteStartArray();
                foreach (var item in array) Write(writer, item, options);
                writer.WriteEndArray();
                break;
            default:
                throw new JsonException($"A value of type {value.GetType().Name} is not a room value.");
        }
    }
}
