namespace Vokar.Engine.Raylib;

/// <summary>
/// Keys the host types with the real keyboard on a given frame (for window checks): lower-case letters,
/// digits and spaces as they are, named keys in braces ({Backspace}, {Enter}, {Left}, ...), and letters of
/// other scripts (Arabic, say) as their Unicode keysyms, which the typing binds to spare keys first.
/// </summary>
public readonly record struct ScriptedKeys(int frame, string text)
{
    private static readonly Dictionary<string, uint> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Backspace"] = 0xff08, ["Tab"] = 0xff09, ["Enter"] = 0xff0d, ["Escape"] = 0xff1b, ["Delete"] = 0xffff,
        ["Home"] = 0xff50, ["Left"] = 0xff51, ["Up"] = 0xff52, ["Right"] = 0xff53, ["Down"] = 0xff54, ["End"] = 0xff57,
    };

    /// <summary>X's keysym of a Unicode character is this bit with the code point.</summary>
    public const uint UnicodeKeysym = 0x01000000;

    /// <summary>The X keysyms of the text in order, or null (with the reason) when it holds something untypable.</summary>
    public static List<uint>? ToKeysyms(string text, out string? error)
    {
        error = null;
        var keys = new List<uint>();
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch == '{')
            {
                var close = text.IndexOf('}', i);
                var name = close > i ? text[(i + 1)..close] : "";
                if (!Named.TryGetValue(name, out var sym))
                {
                    error = $"unknown key '{{{name}}}'";
                    return null;
                }
                keys.Add(sym);
                i = close;
            }
            else if (ch is (>= 'a' and <= 'z') or (>= '0' and <= '9') or ' ') keys.Add(ch);
            else if (ch >= 0x00A0 && !char.IsSurrogate(ch)) keys.Add(UnicodeKeysym | ch);
            else
            {
                error = $"'{ch}' cannot be typed (lower-case letters, digits, spaces, letters beyond ASCII and {{named}} keys only)";
                return null;
            }
        }
        return keys;
    }
}
