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

    /// <summary>
    /// Reads a record; throws <see cref="JsonException"/> on text that is not JSON of that shape. A member
    /// named twice in one object takes its last value (logged as a warning).
    /// </summary>
    public static T FromJson<T>(string json, string? source = null)
    {
        WarnRepeatedMembers(json, source);
        return JsonSerializer.Deserialize<T>(json, options) ?? throw new JsonException("The JSON is null.");
    }

    /// <summary>Reads a record, or returns false (with the reason) instead of throwing. Repeated members: the last one wins.</summary>
    public static bool TryFromJson<T>(string? json, out T? value, out string? error, string? source = null)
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
            WarnRepeatedMembers(json, source);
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

    /// <summary>
    /// The generic reader: any JSON text as a node tree, or null (with the reason) when it is not JSON.
    /// Every reader of the engine and the game goes through here, with one rule for hand-edited files: a
    /// member named twice in one object takes its last value, with a warning naming it. A string that is
    /// not valid text (a lone surrogate escape) makes the text malformed, unless <paramref name="damaged"/>
    /// is given: then that member (or array entry) is left out and its path added there, so a record
    /// reader can keep every other member.
    /// </summary>
    public static JsonNode? Parse(string? json, out string? error, string? source = null, ICollection<string>? damaged = null, bool allowTrailingCommas = false, Logger? log = null)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "empty text";
            return null;
        }
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = allowTrailingCommas });
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
        return FromElement(root, out error, source, damaged, log);
    }

    // The node tree of a parsed document, with the reading rules above (repeated members, damaged strings).
    private static JsonNode? FromElement(JsonElement root, out string? error, string? source, ICollection<string>? damaged, Logger? log)
    {
        error = null;
        var repeated = new List<string>();
        try
        {
            var node = ToNode(root, new MemberPath(), repeated, damaged);
            if (repeated.Count > 0) WarnRepeated(repeated, source, log);
            return node;
        }
        catch (InvalidJsonTextException e)
        {
            error = $"{e.path} is not valid text ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// <see cref="Parse(string?, out string?, string?, ICollection{string}?, bool, Logger?)"/> over the bytes of a
    /// UTF-8 file, without first making a string of the whole file. Text it cannot take as UTF-8 JSON is read as
    /// text the way <see cref="File.ReadAllText(string)"/> reads it and parsed from that, so the result is the same.
    /// </summary>
    public static JsonNode? ParseUtf8(byte[] bytes, out string? error, string? source = null, ICollection<string>? damaged = null,
        bool allowTrailingCommas = false, Logger? log = null)
    {
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        var utf16 = bytes.Length >= 2 && (bytes[0] == 0xFE && bytes[1] == 0xFF || bytes[0] == 0xFF && bytes[1] == 0xFE);
        // Stray bytes become U+FFFD in a text reading; only clean UTF-8 takes the short way.
        if (!utf16 && System.Text.Unicode.Utf8.IsValid(bytes.AsSpan(start)))
        {
            try
            {
                JsonElement root;
                // Cloned as in Parse: number and true/false nodes keep their element beyond the document.
                using (var doc = JsonDocument.Parse(bytes.AsMemory(start), new JsonDocumentOptions { AllowTrailingCommas = allowTrailingCommas }))
                    root = doc.RootElement.Clone();
                return FromElement(root, out error, source, damaged, log);
            }
            catch (JsonException)
            {
                // Not valid UTF-8 JSON: the text reading below decides, as it always did.
            }
        }
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return Parse(reader.ReadToEnd(), out error, source, damaged, allowTrailingCommas, log);
    }

    /// <summary>
    /// Paths of the members named more than once in one object (text that is not JSON gives none).
    /// The readers above warn about them; a caller that must refuse such a file can ask first.
    /// </summary>
    public static IReadOnlyList<string> RepeatedMembers(string json)
    {
        var found = new List<string>();
        if (string.IsNullOrEmpty(json)) return found;
        // Records are read often (every child of a content file): the bytes come from the shared pool and the
        // sets of names are reused by depth rather than made per object.
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(System.Text.Encoding.UTF8.GetMaxByteCount(json.Length));
        try
        {
            var length = System.Text.Encoding.UTF8.GetBytes(json, buffer);
            ScanRepeated(buffer.AsSpan(0, length), found);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
        return found;
    }

    private static void ScanRepeated(ReadOnlySpan<byte> bytes, List<string> found)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        // Per open container: its set of names (null for an array) and the name it stands under.
        var sets = new List<HashSet<string>?>();
        var spare = new List<HashSet<string>>();
        var path = new Stack<string>();
        string? pending = null;
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        HashSet<string> set;
                        if (spare.Count > 0)
                        {
                            set = spare[^1];
                            spare.RemoveAt(spare.Count - 1);
                        }
                        else set = new HashSet<string>(StringComparer.Ordinal);
                        sets.Add(set);
                        path.Push(pending ?? "");
                        pending = null;
                        break;
                    case JsonTokenType.StartArray:
                        sets.Add(null);
                        path.Push(pending ?? "");
                        pending = null;
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        if (sets[^1] is { } done)
                        {
                            done.Clear();
                            spare.Add(done);
                        }
                        sets.RemoveAt(sets.Count - 1);
                        path.Pop();
                        break;
                    case JsonTokenType.PropertyName:
                        var name = reader.GetString()!;
                        if (sets[^1] is { } names && !names.Add(name)) found.Add(JoinPath(path, name));
                        pending = name;
                        break;
                    default:
                        pending = null;
                        break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Not JSON (or a name that is not valid text): the reader itself reports that.
        }
    }

    private static string JoinPath(Stack<string> path, string name)
    {
        var parts = path.Reverse().Where(p => p.Length > 0).Append(name);
        return "$." + string.Join('.', parts);
    }

    private static void WarnRepeatedMembers(string json, string? source)
    {
        // A cheap byte scan; a text without a repeated name costs one pass of the tokenizer.
        var repeated = RepeatedMembers(json);
        if (repeated.Count > 0) WarnRepeated(repeated, source, null);
    }

    private static void WarnRepeated(IReadOnlyList<string> repeated, string? source, Logger? log)
    {
        var shown = string.Join(", ", repeated.Take(5)) + (repeated.Count > 5 ? $" and {repeated.Count - 5} more" : "");
        var line = $"JSON{(source == null ? "" : " in " + source)}: member {shown} appears more than once; the last value is used.";
        if (log != null) log.Warning(line);
        else Log.Warning(line);
    }

    private static JsonNode? ToNode(JsonElement e, MemberPath path, List<string> repeated, ICollection<string>? damaged)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
            {
                var o = new JsonObject();
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = p.Name;
                    }
                    catch (InvalidOperationException x)
                    {
                        if (damaged == null) throw new InvalidJsonTextException(path.Describe(".<name>"), x.Message);
                        damaged.Add(path.Describe(".<name>"));
                        continue;
                    }
                    path.Push(name);
                    try
                    {
                        if (!TryChild(p.Value, path, repeated, damaged, out var child)) continue;
                        if (o.ContainsKey(name))
                        {
                            repeated.Add(path.Describe());
                            // Removed and added again, so the member sits where its last copy stood.
                            o.Remove(name);
                        }
                        o[name] = child;
                    }
                    finally
                    {
                        path.Pop();
                    }
                }
                return o;
            }
            case JsonValueKind.Array:
            {
                var a = new JsonArray();
                var i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    path.Push(i++);
                    try
                    {
                        if (TryChild(item, path, repeated, damaged, out var child)) a.Add(child);
                    }
                    finally
                    {
                        path.Pop();
                    }
                }
                return a;
            }
            case JsonValueKind.String:
                try
                {
                    return JsonValue.Create(e.GetString()!);
                }
                catch (InvalidOperationException x)
                {
                    throw new InvalidJsonTextException(path.Describe(), x.Message);
                }
            case JsonValueKind.Null:
                return null;
            default:
                return JsonValue.Create(e);
        }
    }

    private static bool TryChild(JsonElement e, MemberPath path, List<string> repeated, ICollection<string>? damaged, out JsonNode? child)
    {
        child = null;
        try
        {
            child = ToNode(e, path, repeated, damaged);
            return true;
        }
        catch (InvalidJsonTextException) when (damaged != null && e.ValueKind == JsonValueKind.String)
        {
            damaged.Add(path.Describe());
            return false;
        }
    }

    // The member being read, as names and array positions from the root: written out ("$.a.b[2]") only when a
    // path is reported, so reading a large file does not make a string per member.
    private sealed class MemberPath
    {
        private readonly List<(string? name, int index)> parts = new();

        public void Push(string name) => parts.Add((name, -1));
        public void Push(int index) => parts.Add((null, index));
        public void Pop() => parts.RemoveAt(parts.Count - 1);

        public string Describe(string? suffix = null)
        {
            var b = new System.Text.StringBuilder("$");
            foreach (var (name, index) in parts)
            {
                if (name != null) b.Append('.').Append(name);
                else b.Append('[').Append(index.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(']');
            }
            if (suffix != null) b.Append(suffix);
            return b.ToString();
        }
    }

    private sealed class InvalidJsonTextException(string path, string message) : Exception(message)
    {
        public string path { get; } = path;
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
