/*
 * Keeps a shader name, fixed at construction, beside three separate tables of floats, colours and
 * textures. Setters add or overwrite an entry, and names are case-sensitive. Getters fall back to
 * 0, white or null for a name never set, so reading needs no check first.
 */
namespace Vokar.Engine;

/// <summary>A shader by name with named float, colour and texture properties.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    public Material(string shader) => this.shader = shader;

    /// <summary>A copy with the same shader and property values.</summary>
    public Material(Material source)
    {
        shader = source.shader;
        foreach (var (k, v) in source.floats) floats[k] = v;
        foreach (var (k, v) in source.colors) colors[k] = v;
        // The table is the copy's own but the textures in it are shared with the source, so
        // disposing one affects both materials.
        foreach (var (k, v) in source.textures) textures[k] = v;
    }

    /// <summary>The shader the backend draws with.</summary>
    public string shader { get; }

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetColor(string name, Color value) => colors[name] = value;
    public Color GetColor(string name) => colors.TryGetValue(name, out var v) ? v : Color.White;
    public void SetTexture(string name, Texture2D? value) => textures[name] = value;
    public Texture2D? GetTexture(string name) => textures.TryGetValue(name, out var v) ? v : null;
    /// <summary>
    /// Tells an unset name from one set to its fallback: a texture set to null counts as present.
    /// </summary>
    public bool HasProperty(string name) => floats.ContainsKey(name) || colors.ContainsKey(name) || textures.ContainsKey(name);
}
