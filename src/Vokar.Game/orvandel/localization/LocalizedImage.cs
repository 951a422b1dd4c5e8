/*
 * Supplies the sprite lookup and assignment for LocalizedBehaviour, which decides when to refresh
 * and when to fall back.
 */
using Vokar.Engine.UI;

namespace Orvandel.Localization;

/// <summary>Sets the image on its object to the current language's sprite.</summary>
public class LocalizedImage : LocalizedBehaviour<Sprite>
{
    [Serializable]
    public class Local
    {
        public string key = "";
        public Sprite? sprite;
    }

    public List<Local> locals = new();
    protected Image? mImage;

    protected override string kind => "Image";
    protected override string contentWord => "sprite";

    protected override void Awake() => mImage = GetComponent<Image>();

    /// <summary>
    /// The first pair for a language decides: if its sprite is null, a later duplicate is not tried
    /// and Refresh falls back.
    /// </summary>
    protected override Sprite? Find(string local) => FirstFor(locals, l => l.key, local)?.sprite;

    protected override void Apply(Sprite content)
    {
        if (mImage != null) mImage.sprite = content;
    }
}
