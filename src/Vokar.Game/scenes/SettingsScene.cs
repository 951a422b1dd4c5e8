/*
 * Builds the settings screen in code and connects its controls to the components that act on them.
 * Build sets the two switches from the stored preferences before it attaches their listeners, and
 * puts a volume component on each slider's own object. Switch and Slider both go through Row,
 * which splits a line between a label and a control. Header takes what it needs as arguments and
 * is public, so other screens can use it for the same title and back button.
 */
using System.Numerics;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.Text;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>"Settings": music and effects switches and volumes, the language, and the way to the about screen.</summary>
public static class SettingsScene
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    /// <summary>
    /// Leaves a margin of 40 on each side of the 1000-wide options card.
    /// </summary>
    private const float RowWidth = 920f;

    public static void Build(Scene scene)
    {
        AppManagers.CreateIfMissing(scene);
        var root = ScreenKit.Root(scene, "Settings", out var ui);
        root.AddComponent<SceneMusic>().track = "menu";
        var settings = root.AddComponent<SettingsManager>();
        settings.uI = ui;
        settings.color = ScreenKit.Night;
        var prefs = scene.runtime.prefs;

        Header(ui, "settings_title", settings.Close);
        // The card covers 260 to 1380 below the top, 30 under the header. Its first four rows are
        // 150 high and 180 apart, and the language buttons end 50 above its lower edge, so another
        // row needs a taller card.
        var card = ScreenKit.CardAt(ui, "Options", Top, new Vector2(0, -820), new Vector2(1000, 1120)).gameObject;

        var music = Switch(card, "Music", "settings_music", -110);
        var musicSwitcher = music.gameObject.AddComponent<MusicSwitcher>();
        // A missing preference counts as on, and a stored value other than 1 as off. Setting the
        // state without notifying, and before the listener is added, keeps opening the screen from
        // calling SetState as if the player had tapped.
        music.SetIsOnWithoutNotify(prefs.GetInt(MusicSwitcher.PreferenceKey, 1) == 1);
        music.onValueChanged.AddListener(musicSwitcher.SetState);
        // Unlike the switches, the slider gets no starting value in this method.
        Slider(card, "Music Volume", "settings_music_volume", -290).gameObject.AddComponent<MusicVolumeManager>();

        var sfx = Switch(card, "SFX", "settings_sfx", -470);
        var sfxSwitcher = sfx.gameObject.AddComponent<SFXSwitcher>();
        sfx.SetIsOnWithoutNotify(prefs.GetInt(SFXSwitcher.PreferenceKey, 1) == 1);
        sfx.onValueChanged.AddListener(sfxSwitcher.SetState);
        Slider(card, "SFX Volume", "settings_sfx_volume", -650).gameObject.AddComponent<SFXVolumeManager>();

        Language(card, -860);

        ScreenKit.Button(ui, "About", "settings_about", new Vector2(0.5f, 0f), new Vector2(0, ScreenKit.BannerSpace + 130), new Vector2(640, 150), settings.About);
    }

    /// <summary>The screen's title with a back button at the reading start of the row.</summary>
    public static void Header(GameObject ui, string titleKey, Action back)
    {
        var header = new GameObject("Header", ui);
        UIBuilder.Place(header, Top, new Vector2(0, -140), new Vector2(1080, 180));
        header.AddComponent<MirrorInRightToLeft>();
        var button = UIBuilder.CreateButton(header, "Back", "←", ScreenKit.Indigo, Color.White, 64);
        UIBuilder.Place(button.gameObject, new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(140, 140));
        button.onClick.AddListener(back);
        button.gameObject.AddComponent<BackArrowDirection>();
        // The 700-wide title begins 190 from the header's left and the back button ends at 180, so
        // a wider title would run under the button.
        ScreenKit.Label(header, "Title", titleKey, 88, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 140), TextAlignment.Center, Color.White, bold: true);
    }

    /// <summary>
    /// Gives the control its width at the right end and the label what is left after a gap of 40. A
    /// 200-wide control leaves the label 0 to 680 and takes 720 to 920; a 440-wide one leaves 0 to
    /// 440 and takes 480 to 920. The control width must stay below 880, or no room remains for the
    /// label.
    /// </summary>
    private static GameObject Row(GameObject card, string name, string key, float y, out GameObject control, float controlWidth)
    {
        var row = new GameObject(name, card);
        UIBuilder.Place(row, Top, new Vector2(0, y), new Vector2(RowWidth, 150));
        row.AddComponent<MirrorInRightToLeft>();
        ScreenKit.Label(row, "Label", key, 50, new Vector2(0f, 0.5f), new Vector2((RowWidth - controlWidth - 40) / 2, 0),
            new Vector2(RowWidth - controlWidth - 40, 120), TextAlignment.Left, Color.White);
        control = new GameObject("Control", row);
        UIBuilder.Place(control, new Vector2(1f, 0.5f), new Vector2(-controlWidth / 2, 0), new Vector2(controlWidth, 120));
        return row;
    }

    private static Toggle Switch(GameObject card, string name, string key, float y)
    {
        // The width of 200 matches the switch's own size below; change both together.
        Row(card, name, key, y, out var control, 200);
        var toggle = UIBuilder.CreateSwitch(control, "Switch", ScreenKit.CardDeep, ScreenKit.Sunflower);
        UIBuilder.Place(toggle.gameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 120));
        // "On" sits at the reading end: the knob turns on towards the left in right-to-left languages.
        toggle.gameObject.AddComponent<MirrorSliderInRightToLeft>();
        return toggle;
    }

    private static Slider Slider(GameObject card, string name, string key, float y)
    {
        Row(card, name, key, y, out var control, 440);
        var slider = UIBuilder.CreateSlider(control, "Slider", ScreenKit.CardDeep, ScreenKit.Sunflower, Color.White);
        slider.transform.Stretch();
        // The handle's centre reaches the ends, so keep half a handle of room on each side.
        slider.transform.offsetMin = new Vector2(40, 0);
        slider.transform.offsetMax = new Vector2(-40, 0);
        // The handle's 80 is twice the inset of 40 set above, so the two belong together. In the
        // 440-wide control this leaves 360 for the handle's centre to travel.
        UIBuilder.SizeSliderHandle(slider, 80);
        slider.gameObject.AddComponent<MirrorSliderInRightToLeft>();
        return slider;
    }

    /// <summary>
    /// The y given is the centre of the caption, and the buttons sit 140 lower: -860 puts them at
    /// -1000, with 25 between the two.
    /// </summary>
    private static void Language(GameObject card, float y)
    {
        ScreenKit.Label(card, "Language", "settings_language", 50, Top, new Vector2(0, y), new Vector2(RowWidth, 90), TextAlignment.Left, Color.White);
        var row = new GameObject("Languages", card);
        UIBuilder.Place(row, Top, new Vector2(0, y - 140), new Vector2(RowWidth, 140));
        row.AddComponent<MirrorInRightToLeft>();
        // Each language is captioned with its own name as fixed text, with no LocalizedLabel, so a
        // player can find theirs whatever language is showing.
        var english = UIBuilder.CreateButton(row, "English", "English", ScreenKit.Indigo, Color.White, 52);
        UIBuilder.Place(english.gameObject, new Vector2(0f, 0.5f), new Vector2(225, 0), new Vector2(440, 140));
        var arabic = UIBuilder.CreateButton(row, "Arabic", "العربية", ScreenKit.Indigo, Color.White, 52);
        UIBuilder.Place(arabic.gameObject, new Vector2(1f, 0.5f), new Vector2(-225, 0), new Vector2(440, 140));
        // With no LocalizedLabel on this caption, its direction is set by hand. The lookup expects
        // the button's first child to hold the Text.
        arabic.transform.GetChild(0).gameObject.GetComponent<Text>()!.isRightToLeftText = true;
        // No click listener is added here; the component is given each button paired with its
        // language code.
        var languages = row.AddComponent<LanguageButtons>();
        languages.buttons.Add(new(english, "en"));
        languages.buttons.Add(new(arabic, "ar"));
    }
}
