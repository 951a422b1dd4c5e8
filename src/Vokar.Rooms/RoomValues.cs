namespace Vokar.Rooms;

/// <summary>
/// The values rooms carry in events and properties: null, int, bool, string, and object?[] of those.
/// Checks them, copies them (so a sender cannot change what a receiver holds) and compares them.
/// </summary>
public static class RoomValues
{
    /// <summary>Null when the value may travel; otherwise why not, in English.</summary>
    public static string? Check(object? value) => Check(value, 1);

    private static string? Check(object? value, int depth)
    {
        switch (value)
        {
            case null or int or bool:
                return null;
            case string s:
                return s.Length <= RoomLimits.MaxStringLength ? null : $"a string is longer than {RoomLimits.MaxStringLength} characters";
            case object?[] array:
                if (array.GetType() != typeof(object[])) return $"an array of {array.GetType().GetElementType()!.Name} is not an array of objects";
                if (depth > RoomLimits.MaxArrayDepth) return $"arrays nest deeper than {RoomLimits.MaxArrayDepth}";
                if (array.Length > RoomLimits.MaxArrayLength) return $"an array holds more than {RoomLimits.MaxArrayLength} items";
                foreach (var item in array)
                {
                    var why = Check(item, depth + 1);
                    if (why != null) return why;
                }
                return null;
            default:
                return $"a value of type {value.GetType().Name} is not one of null, int, bool, string or array of objects";
        }
    }

    /// <summary>Null when the map's keys and values may travel; otherwise why not.</summary>
    public static string? CheckMap(IReadOnlyDictionary<string, object?>? map)
    {
        if (map == null) return null;
        if (map.Count > RoomLimits.MaxPropertiesPerMap) return $"more than {RoomLimits.MaxPropertiesPerMap} properties";
        foreach (var (key, value) in map)
        {
            var why = CheckKey(key) ?? Check(value);
            if (why != null) return $"property '{Clip(key)}': {why}";
        }
        return null;
    }

    /// <summary>Null when the text may be a property key; otherwise why not.</summary>
    public static string? CheckKey(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "a property key is empty";
        return key.Length <= RoomLimits.MaxPropertyKeyLength ? null : $"a property key is longer than {RoomLimits.MaxPropertyKeyLength} characters";
    }

    /// <summary>A deep copy: arrays are new arrays; everything else is immutable and kept.</summary>
    public static object? Copy(object? value)
    {
        if (value is not object?[] array) return value;
        var copy = new object?[array.Length];
        for (var i = 0; i < array.Length; i++) copy[i] = Copy(array[i]);
        return copy;
    }

    /// <summary>A new map with deep-copied values (empty for null).</summary>
    public static Dictionary<string, object?> CopyMap(IReadOnlyDictionary<string, object?>? map)
    {
        var copy = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (map == null) return copy;
        foreach (var (key, value) in map) copy[key] = Copy(value);
        return copy;
    }

    /// <summary>Merges changes into a map: a null value removes its key.</summary>
    public static void Merge(Dictionary<string, object?> target, IReadOnlyDictionary<string, object?> changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value == null) target.Remove(key);
            else target[key] = Copy(value);
        }
    }

    /// <summary>Equality by value: arrays item by item, strings by ordinal comparison.</summary>
    public static bool AreEqual(object? a, object? b)
    {
        if (a is object?[] x && b is object?[] y)
        {
            if (x.Length != y.Length) return false;
            for (var i = 0; i < x.Length; i++)
            {
                if (!AreEqual(x[i], y[i])) return false;
            }
            return true;
        }
        return Equals(a, b);
    }

    internal static string Clip(string? text, int length = 40) =>
        text == null ? "" : text.Length <= length ? text : text[..length] + "…";
}
