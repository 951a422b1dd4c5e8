using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vokar.Engine;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Reads a stored player record member by member, so a record from an older version (members missing) or
/// one with a damaged member keeps every member it can: a missing or unreadable member keeps the new
/// player's value. Only text that is not a JSON object at all counts as unreadable.
/// </summary>
internal static class PlayerDataReader
{
    private static readonly FieldInfo[] fields = typeof(PlayerDataManager.PlayerData).GetFields(BindingFlags.Instance | BindingFlags.Public);

    /// <summary>The record, or null (with the reason) when the text is not a JSON object.</summary>
    public static PlayerDataManager.PlayerData? Read(string text, List<string> problems, out string? error)
    {
        // Repeated members: the last one wins (warned by the reader); a string that is not valid text is
        // a damaged member like any other.
        var damaged = new List<string>();
        var node = EngineJson.Parse(text, out error, source: "the player record", damaged: damaged);
        if (node is not JsonObject obj)
        {
            error ??= "the stored text is not a JSON object";
            return null;
        }
        var data = new PlayerDataManager.PlayerData();
        problems.AddRange(damaged.Select(p => p.StartsWith("$.", StringComparison.Ordinal) ? p[2..] : p));
        foreach (var field in fields)
        {
            if (!obj.TryGetPropertyValue(field.Name, out var member) || member == null) continue;
            if (TryConvert(member, field.FieldType, field.GetValue(data), out var value)) field.SetValue(data, value);
            else problems.Add(field.Name);
        }
        // A hand-made name of any length would be laid out on every frame that shows it.
        if (data.name != null && data.name != PlayerDataManager.CapName(data.name))
        {
            data.name = PlayerDataManager.CapName(data.name);
            problems.Add("name (cut to its first " + PlayerDataManager.MaxNameLength + " letters)");
        }
        return data;
    }

    private static bool TryConvert(JsonNode member, Type type, object? current, out object? value)
    {
        value = null;
        try
        {
            if (type == typeof(string))
            {
                if (member.GetValueKind() != JsonValueKind.String) return false;
                value = member.GetValue<string>();
                return true;
            }
            if (type == typeof(int) || type == typeof(long))
            {
                if (!TryWhole(member, out var whole)) return false;
                if (type == typeof(int))
                {
                    if (whole is < int.MinValue or > int.MaxValue) return false;
                    value = (int)whole;
                }
                else
                {
                    value = whole;
                }
                return true;
            }
            if (type == typeof(int[]))
            {
                if (member is not JsonArray array) return false;
                // Entries the stored array lacks keep the new player's counts, so every power-up kind can be read.
                var counts = ((int[])current!).ToArray();
                if (array.Count > counts.Length) Array.Resize(ref counts, array.Count);
                for (var i = 0; i < array.Count; i++)
                {
                    if (array[i] == null || !TryWhole(array[i]!, out var n) || n is < int.MinValue or > int.MaxValue) return false;
                    counts[i] = (int)n;
                }
                value = counts;
                return true;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            return false;
        }
        return false;
    }

    private static bool TryWhole(JsonNode node, out long value)
    {
        value = 0;
        if (node.GetValueKind() != JsonValueKind.Number) return false;
        var element = node.GetValue<JsonElement>();
        if (element.TryGetInt64(out value)) return true;
        if (element.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) < 9.2e18 && d == Math.Floor(d))
        {
            value = (long)d;
            return true;
        }
        return false;
    }
}
