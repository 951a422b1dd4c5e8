using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vokar.Rooms;

/// <summary>
/// The wire form of commands and messages: one JSON object each, its kind in "type". Reading never
/// throws: unreadable text is an error string for the caller to answer or log.
/// </summary>
public static class RoomJson
{
    /// <summary>The serializer settings of the wire form (room values, enums by name).</summary>
    public static JsonSerializerOptions options { get; } = CreateOptions();

    public static string Write(RoomCommand command) => JsonSerializer.Serialize(command, options);
    public static string Write(RoomMessage message) => JsonSerializer.Serialize(message, options);

    /// <summary>Reads a command; false with a reason when the text is not one.</summary>
    public static bool TryReadCommand(string json, out RoomCommand? command, out string? error) => TryRead(json, out command, out error);

    /// <summary>Reads a message; false with a reason when the text is not one.</summary>
    public static bool TryReadMessage(string json, out RoomMessage? message, out string? error) => TryRead(json, out message, out error);

    private static bool TryRead<T>(string json, out T? value, out string? error) where T : class
    {
        try
        {
            value = JsonSerializer.Deserialize<T>(json, options);
            error = value == null ? "the text holds no " + typeof(T).Name : null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            value = null;
            error = e.Message;
        }
        return value != null;
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            PropertyNamingPolicy = null,
            RespectNullableAnnotations = false,
        };
        o.Converters.Add(new RoomValueJsonConverter());
        o.Converters.Add(new JsonStringEnumConverter(allowIntegerValues: false));
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }
}
