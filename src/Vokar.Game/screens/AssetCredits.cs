using System.Text;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// The asset credits the about screen shows, read from the shipped attribution file: for each asset block
/// its heading in bold and its credit and licence lines; file lists and tooling notes are for developers
/// and left out.
/// </summary>
public static class AssetCredits
{
    private static readonly string[] shownFields = { "Credit:", "Licence:", "License:" };

    /// <summary>The credits of an attribution file as rich text; empty (logged) when the file cannot be read.</summary>
    public static string Load(string path)
    {
        try
        {
            return Format(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            global::Vokar.Engine.Log.Warning($"About: credits file {path} could not be read ({e.Message}).");
            return "";
        }
    }

    /// <summary>The credits of attribution text: blocks separated by blank lines, each a heading and indented "Field: value" lines.</summary>
    public static string Format(string attribution)
    {
        var output = new StringBuilder();
        foreach (var block in attribution.Replace("\r\n", "\n").Split("\n\n", StringSplitOptions.RemoveEmptyEntries))
        {
            var lines = block.Split('\n').Where(l => l.Trim().Length > 0).ToArray();
            // A heading is an unindented first line followed by indented fields; the file's title and closing notes are not.
            if (lines.Length < 2 || char.IsWhiteSpace(lines[0][0]) || !char.IsWhiteSpace(lines[1][0])) continue;
            var fields = new List<string>();
            var showing = false;
            foreach (var line in lines.Skip(1))
            {
                var trimmed = line.Trim();
                var isField = line.Length - line.TrimStart().Length <= 2 && trimmed.Contains(':') && char.IsUpper(trimmed[0]);
                if (isField)
                {
                    showing = shownFields.Any(f => trimmed.StartsWith(f, StringComparison.Ordinal));
                    if (showing) fields.Add(trimmed);
                }
                else if (showing) fields[^1] += " " + trimmed;
            }
            if (output.Length > 0) output.Append("\n\n");
            output.Append("<b>").Append(lines[0].Trim()).Append("</b>");
            foreach (var f in fields) output.Append('\n').Append(f);
        }
        return output.ToString();
    }
}
