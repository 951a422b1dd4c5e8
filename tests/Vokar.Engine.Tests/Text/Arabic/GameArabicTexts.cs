/*
 * Gathers texts for the HarfBuzz comparison tests, which find the repository root first and pass
 * it to the collector. Localisation JSON is selected by its "ar" keys whatever the characters,
 * content JSON by the presence of Arabic characters, and plain content files line by line. Each
 * text is stored with its path relative to the root, so a failed test can name the source, and the
 * same text may be listed more than once. Malformed JSON goes into a problem list that the caller
 * has to check, since collecting carries on after it.
 */
using System.Text.Json;

namespace Vokar.Engine.Tests.Text.Arabic;

/// <summary>
/// The Arabic texts the game ships: every "ar" text of the localisation files under assets/texts and
/// every string with Arabic letters under assets/content. Files that cannot be read are reported as
/// problems rather than skipped.
/// </summary>
internal sealed class GameArabicTexts
{
    public List<(string file, string text)> texts = [];
    public List<string> problems = [];
    public int textFiles;
    public int contentFiles;

    public static string RepositoryRoot()
    {
        // Climbs from the test's output folder; past the drive root Parent is null, which ends the
        // loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vokar.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Vokar.sln not found above " + AppContext.BaseDirectory);
    }

    public static GameArabicTexts Collect(string root)
    {
        var result = new GameArabicTexts();
        string textsDir = Path.Combine(root, "src", "Vokar.Game", "assets", "texts");
        if (Directory.Exists(textsDir))
        {
            // Sorted because the file system promises no order, and the order of texts and
            // failures follows from it.
            foreach (var file in Directory.EnumerateFiles(textsDir, "*.json", SearchOption.AllDirectories).Order())
            {
                result.textFiles++;
                result.ReadJson(root, file, arabicOnly: false);
            }
        }
        string contentDir = Path.Combine(root, "src", "Vokar.Game", "assets", "content");
        if (Directory.Exists(contentDir))
        {
            foreach (var file in Directory.EnumerateFiles(contentDir, "*", SearchOption.AllDirectories).Order())
            {
                string ext = Path.GetExtension(file).ToLowerInvariant();
                if (ext == ".json") { result.contentFiles++; result.ReadJson(root, file, arabicOnly: true); }
                else if (ext is ".txt" or ".csv" or ".tsv")
                {
                    result.contentFiles++;
                    foreach (var line in File.ReadLines(file))
                        if (HasArabic(line)) result.texts.Add((Path.GetRelativePath(root, file), line));
                }
            }
        }
        return result;
    }

    /// <summary>
    /// Tests one Unicode block, so the digit "٣" or the comma "،" alone counts, while presentation
    /// forms such as U+FE8F do not.
    /// </summary>
    public static bool HasArabic(string s)
    {
        foreach (char c in s)
            if (c >= '\u0600' && c <= '\u06FF') return true;
        return false;
    }

    private void ReadJson(string root, string file, bool arabicOnly)
    {
        string name = Path.GetRelativePath(root, file);
        try
        {
            // The whole document is parsed before the walk starts, so a malformed file adds a
            // problem and no texts.
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            Walk(doc.RootElement, name, arabicOnly);
        }
        catch (JsonException e)
        {
            problems.Add($"{name}: {e.Message}");
        }
    }

    /// <summary>
    /// Numbers, booleans and nulls match no case and end the recursion. With the flag off, { "key":
    /// "ar", "text": "x" } yields "x" and { "key": "en", "text": "y" } yields nothing; "local" is
    /// consulted only when "key" is no string.
    /// </summary>
    private void Walk(JsonElement e, string file, bool allArabicStrings)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                // A localisation pair written as { "key": "ar", "text": ... } (or "local": "ar").
                bool arabicPair = (TryString(e, "key", out var k) || TryString(e, "local", out k)) && k.Equals("ar", StringComparison.OrdinalIgnoreCase);
                foreach (var p in e.EnumerateObject())
                {
                    if (allArabicStrings && HasArabic(p.Name)) texts.Add((file, p.Name));
                    if (p.Value.ValueKind == JsonValueKind.String)
                    {
                        string value = p.Value.GetString() ?? "";
                        bool wanted = allArabicStrings
                            ? HasArabic(value)
                            : p.Name.Equals("ar", StringComparison.OrdinalIgnoreCase) || (arabicPair && p.Name == "text");
                        if (wanted) texts.Add((file, value));
                    }
                    else if (!allArabicStrings && p.Name.Equals("ar", StringComparison.OrdinalIgnoreCase))
                        CollectAll(p.Value, file);   // a whole Arabic section: { "ar": { key: text } }
                    else Walk(p.Value, file, allArabicStrings);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                {
                    if (item.ValueKind == JsonValueKind.String)
                    {
                        string value = item.GetString() ?? "";
                        // With the flag off a bare array string has no "ar" key to select it;
                        // arrays under "ar" go through CollectAll instead.
                        if (allArabicStrings && HasArabic(value)) texts.Add((file, value));
                    }
                    else Walk(item, file, allArabicStrings);
                }
                break;
        }
    }

    /// <summary>
    /// Takes string values at any depth without a script check, empty ones included; property names
    /// are not taken.
    /// </summary>
    private void CollectAll(JsonElement e, string file)
    {
        if (e.ValueKind == JsonValueKind.String) texts.Add((file, e.GetString() ?? ""));
        else if (e.ValueKind == JsonValueKind.Object)
            foreach (var p in e.EnumerateObject()) CollectAll(p.Value, file);
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray()) CollectAll(item, file);
    }

    private static bool TryString(JsonElement e, string name, out string value)
    {
        value = "";
        // TryGetProperty throws on anything but an object, so callers check the kind first.
        if (!e.TryGetProperty(name, out var p) || p.ValueKind != JsonValueKind.String) return false;
        value = p.GetString() ?? "";
        return true;
    }
}
