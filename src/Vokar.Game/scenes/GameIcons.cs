using Vokar.Engine;
using Vokar.Engine.Imaging;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>The emoji pictures the screens use as icons (hourglass, robot face...), read from the shipped assets.</summary>
public static class GameIcons
{
    /// <summary>The picture of the given name, or null (logged) when it is missing or broken.</summary>
    public static Sprite? Load(string name, Logger log)
    {
        var path = GameAssets.Resolve("pictures", name + ".png");
        try
        {
            var decoded = ImageCodec.Decode(File.ReadAllBytes(path), name);
            if (decoded.success) return Sprite.Create(decoded.texture!);
            log.Warning($"Icons: {path} cannot be decoded: {decoded.error}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Icons: {path} cannot be read: {e.Message}");
        }
        return null;
    }

    /// <summary>An image of the icon, aspect kept, that does not catch taps; plain (invisible) when the picture is missing.</summary>
    public static Image Create(GameObject parent, string objectName, string iconName, Logger log)
    {
        var go = new GameObject(objectName, parent);
        var image = go.AddComponent<Image>();
        image.sprite = Load(iconName, log);
        image.preserveAspect = true;
        image.raycastTarget = false;
        if (image.sprite == null) image.color = Color.Clear;
        return image;
    }
}
