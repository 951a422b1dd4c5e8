using Vokar.Engine;
using Vokar.Engine.Imaging;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>The emoji pictures the screens use as icons (hourglass, robot face...), read from the shipped assets.</summary>
public static class GameIcons
{
    /// <summary>
    /// A new picture of the given name (file name without ".png") from the shipped pictures, or null (logged,
    /// to <paramref name="log"/> or the runtime's log) when it is missing or broken. Callers that want one
    /// copy per name keep their own.
    /// </summary>
    public static Sprite? Load(string name, Logger? log = null)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var path = GameAssets.Resolve("pictures", name + ".png");
        try
        {
            if (!File.Exists(path))
            {
                Warn(log, $"Icons: no picture named {name} at {path}.");
                return null;
            }
            // Its pixels go once uploaded: kept for the run, each would hold 256 KB beside its upload.
            var decoded = ImageCodec.DecodeRemakeable(File.ReadAllBytes(path), name);
            if (decoded.success)
            {
                var sprite = Sprite.Create(decoded.texture!);
                sprite.name = name;
                return sprite;
            }
            Warn(log, $"Icons: {path} cannot be decoded: {decoded.error}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn(log, $"Icons: {path} cannot be read: {e.Message}");
        }
        return null;
    }

    private static void Warn(Logger? log, string message)
    {
        if (log != null) log.Warning(message);
        else Log.Warning(message);
    }

    /// <summary>An image of the icon, aspect kept, that does not catch taps; plain (invisible) when the picture is missing.</summary>
    public static Image Create(GameObject parent, string objectName, string iconName)
    {
        var go = new GameObject(objectName, parent);
        var image = go.AddComponent<Image>();
        // One decoded copy per picture for the app's run: screens built again (every new game) reuse it.
        image.sprite = Art.Picture(iconName);
        image.preserveAspect = true;
        image.raycastTarget = false;
        if (image.sprite == null) image.color = Color.Clear;
        return image;
    }
}
