using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Vokar.Engine;

/// <summary>
/// JSON of records the way the game's stored formats expect: public instance fields only (no properties),
/// in declaration order, compact; read back by name with unknown members ignored and missing members
/// keeping the values the record's constructor gave them. Enumerations are numbers. Nested records,
/// arrays and lists follow the same rules.
/// </summary>
public static class EngineJson
{
    private static readonly JsonSerializerOptions options = CreateOptions(indented: false);
    private static readonly JsonSerializerOptions indentedOptions = CreateOptions(indented: true);

    /// <summary>The record's JSON (compact unless asked otherwise).</summary>
    public static string ToJson(object? value, bool indented = false)
    {
        if (value == null) return "";
        return JsonSerializer.Serialize(value, value.GetType(), indented ? indentedOptions : options);
    }

    /// <summary>Reads a record; throws <see cref="JsonException"/> on text that is not JSON of that shape.</summary>
    public static T FromJson<T>(string json) =>
        JsonSerializer.Deserialize<T>(json, options) ?? throw new JsonException("The JSON is null.");

    /// <summary>Reads a record, or returns false (with the reason) instead of throwing.</summary>
    public static bool TryFromJson<T>(string? json, out T? value, out string? error)
    {
        value = default;
        error = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "empty text";
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize<T>(json, options);
            if (value == null)
            {
                error = "the JSON is null";
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>The generic reader: any JSON text as a node tree, or null (with the reason) when it is not JSON.</summary>
    public static JsonNode? Parse(string? json, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "empty text";
            return null;
        }
        try
        {
            return JsonNode.Parse(json);
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            // Stored text keeps non-ASCII letters (Arabic names) as they are.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
        };
        return o;
    }

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var order = new Dictionary<string, int>(StringComparer.Ordinal);
        var fields = info.Type.GetFields(BindingFlags.Instance | BindingFlags.Public);
        foreach (var f in fields) order[f.Name] = f.MetadataToken;
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            var p = info.Properties[i];
            if (p.AttributeProvider is not FieldInfo f || !f.IsPublic || f.IsStatic)
            {
                info.Properties.RemoveAt(i);
                continue;
            }
            if (f.IsDefined(typeof(NonSerializedAttribute))) info.Properties.RemoveAt(i);
        }
        // Declaration order: field metadata tokens rise in the order fields are declared, base class first.
        var sorted = info.Properties
            .OrderBy(p => Depth(((FieldInfo)p.AttributeProvider!).DeclaringType!))
            .ThenBy(p => ((FieldInfo)p.AttributeProvider!).MetadataToken)
            .ToList();
        info.Properties.Clear();
        for (var i = 0; i < sorted.Count; i++)
        {
            sorted[i].Order = i;
            info.Properties.Add(sorted[i]);
        }
    }

    private static int Depth(Type t)
    {
        var d = 0;
        for (var b = t.BaseType; b != null; b = b.BaseType) d++;
        return d;
    }
}
