/*
 * Runs the localized image, audio, event and text components and the language switchers inside a
 * headless host. The constructor registers and loads a scene with a LocalizationManager holding
 * two texts; each test then adds objects, steps the host so their start-time refresh runs, and
 * changes language through the manager or a switcher. Nothing is stored at first, so that first
 * refresh works with an empty local and shows what fallback does. Switches are checked without a
 * further step, since they must reach the components at once.
 */
using Orvandel.ArabicSupport;
using Orvandel.Localization;
using Orvandel.RtlTextLocalization;
using Orvandel.RtlTextLocalization.Demo;
using Vokar.Engine;
using Vokar.Engine.Audio;
using Vokar.Engine.Text;
using Vokar.Engine.UI;
using Vokar.Game.Tests.Support;
using ArabicLocalizedText = Orvandel.ArabicLocalization.LocalizedText;
using ArabicSwitcherButton = Orvandel.ArabicLocalization.LocalizationSwitcherButton;
using RtlLocalizedText = Orvandel.RtlTextLocalization.LocalizedText;
using RtlSwitcherButton = Orvandel.RtlTextLocalization.LocalizationSwitcherButton;

namespace Vokar.Game.Tests.Localization;

public sealed class LocalizedComponentsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly FontRegistry fonts;
    /// <summary>
    /// Assigned by the scene callback rather than in the constructor's own body, so it is usable
    /// only once the scene has been loaded.
    /// </summary>
    private LocalizationManager manager = null!;

    public LocalizedComponentsTests()
    {
        fonts = FontSetup.AddGameFonts(host.runtime);
        host.runtime.scenes.Register("S", scene =>
        {
            manager = scene.CreateObject("Localization").AddComponent<LocalizationManager>();
            manager.defaultLocalizedTextDataSet = LocalizedTextDataSet.Parse("""
                {"localizedTexts":[
                  {"key":"label_play","locals":[{"key":"en","text":"Play"},{"key":"ar","text":"العب"}]},
                  {"key":"label_en_only","locals":[{"key":"en","text":"Only English"}]}
                ]}
                """, "test");
        });
        // Register only hands over the callback; loading the scene is what gets it run, and the
        // step gives the manager a frame before a test adds components that depend on it.
        host.runtime.scenes.LoadNow("S");
        host.Step();
    }

    public void Dispose()
    {
        // The manager goes first, with a step for the host to process its destruction while the
        // fonts and the runtime still exist. The host is disposed last because the other two were
        // set up on it.
        Component.Destroy(manager.gameObject);
        host.Step();
        fonts.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Shared by the tests and told apart by comparing the objects, so their size and content do
    /// not matter.
    /// </summary>
    private static readonly Sprite English = Sprite.Create(new Texture2D(2, 2));
    private static readonly Sprite Arabic = Sprite.Create(new Texture2D(2, 2));
    private static readonly AudioClip EnglishClip = AudioClip.Create("en", new float[8], 1, 8000);
    private static readonly AudioClip ArabicClip = AudioClip.Create("ar", new float[8], 1, 8000);

    // One localized component of each kind, with the "en" content always and the "ar" one when asked,
    // and a way to read which content its target shows.
    public static TheoryData<string> Kinds => new() { "Image", "Audio", "Events" };

    /// <summary>
    /// The target is added before the localized component, and the component is filled in before it
    /// is added, so its first refresh finds both. The returned function reads the target afresh on
    /// each call and gives null while neither language is showing.
    /// </summary>
    private (Component component, Func<string?> shown) Make(string kind, bool withArabic, bool fallback)
    {
        var go = host.runtime.CreateObject("Thing");
        switch (kind)
        {
            case "Image":
            {
                var image = go.AddComponent<Image>();
                var c = new LocalizedImage { fallbackToDefault = fallback, locals = { new() { key = "en", sprite = English } } };
                // Upper case on purpose: the test switches to "ar", so this pair is found only by
                // a lookup that ignores case.
                if (withArabic) c.locals.Add(new() { key = "AR", sprite = Arabic });
                go.AddComponent(c);
                return (c, () => image.sprite == English ? "en" : image.sprite == Arabic ? "ar" : null);
            }
            case "Audio":
            {
                var source = go.AddComponent(new AudioSource { playOnAwake = false });
                var c = new LocalizedAudio { fallbackToDefault = fallback, locals = { new() { key = "en", clip = EnglishClip } } };
                if (withArabic) c.locals.Add(new() { key = "AR", clip = ArabicClip });
                go.AddComponent(c);
                return (c, () => source.clip == EnglishClip ? "en" : source.clip == ArabicClip ? "ar" : null);
            }
            default:
            {
                // Events leave nothing on a target to inspect, so the listeners note the latest
                // language here and the returned closure reads it. It stays null until one of them
                // has been invoked.
                string? last = null;
                var en = new UIEvent();
                en.AddListener(() => last = "en");
                var c = new LocalizedEvents { fallbackToDefault = fallback, locals = { new() { key = "en", events = en } } };
                if (withArabic)
                {
                    var ar = new UIEvent();
                    ar.AddListener(() => last = "ar");
                    c.locals.Add(new() { key = "AR", events = ar });
                }
                go.AddComponent(c);
                return (c, () => last);
            }
        }
    }

    /// <summary>
    /// Gives the entries added since a count was taken, as "Level: message". It skips by position,
    /// so the count must come from the same log shortly before the action being checked.
    /// </summary>
    private string[] LogAfter(int before) => host.log.Recent().Skip(before).Select(l => $"{l.Item1}: {l.Item2}").ToArray();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Components_follow_the_language_and_fall_back_with_their_kinds_messages(string kind)
    {
        var word = kind switch { "Image" => "sprite", "Audio" => "audio", _ => "events" };
        // Counted before the component exists, because the exact comparison below must hold the
        // two start-up lines and nothing else.
        var before = host.log.Recent().Count;
        var (component, shown) = Make(kind, withArabic: false, fallback: true);
        host.Step(); // scene-start refresh with nothing stored: the fallback path
        Assert.Equal("en", shown());
        Assert.Equal(new[]
        {
            $"Error: Localized {kind}: Thing -> Missing {word} for local: ",
            $"Info: Localized {kind}: Thing  -> Fallback to default local: en",
        }, LogAfter(before));

        // The first component stays alive next to this one, so from here on each switch reaches
        // both: one with fallback and no Arabic, one with Arabic and no fallback.
        var (_, arabicShown) = Make(kind, withArabic: true, fallback: false);
        host.Step();
        manager.Switch("ar");
        Assert.Equal("ar", arabicShown()); // pair keyed "AR" found ignoring case

        before = host.log.Recent().Count;
        manager.Switch("fr");
        Assert.Equal("ar", arabicShown()); // no fallback: left as it was
        Assert.Contains($"Error: Localized {kind}: Thing -> Missing {word} for local: fr", LogAfter(before));
        // The first component still has fallback on and may report going back to "en" for "fr", so
        // fallback lines that mention "en" are let through.
        Assert.DoesNotContain(LogAfter(before), l => l.Contains("Fallback") && l.Contains(kind) && !l.Contains("en"));
        Assert.NotNull(component);
    }

    [Fact]
    public void The_arabic_localized_text_trims_and_shapes_through_the_arabic_component()
    {
        var go = host.runtime.CreateObject("Title");
        var label = go.AddComponent<Text>();
        var arabic = go.AddComponent<ArabicTextUGUI>();
        // The spaces around "Play" are there to be trimmed: the check after the first step expects
        // the bare word.
        go.AddComponent(new ArabicLocalizedText { locals = { new() { key = "en", text = " Play " }, new() { key = "ar", text = "العب" } } });
        host.Step();
        Assert.Equal("Play", arabic.Text);
        manager.Switch("ar");
        Assert.Equal("العب", arabic.Text);
        // The Arabic component keeps the text as written, while the label beneath it receives the
        // shaped form. Comparing with the shaper's own result avoids spelling out presentation
        // glyphs here.
        Assert.Equal(ArabicShaper.Shape("العب", false, false), label.text);
    }

    [Fact]
    public void The_right_to_left_text_is_quiet_and_aligns_per_language()
    {
        var go = host.runtime.CreateObject("Caption");
        // Center belongs to neither style below, so an alignment that was left alone can be told
        // from one that was applied.
        var label = go.AddComponent(new Text { isRightToLeftText = true, alignment = TextAlignment.Center });
        go.AddComponent(new RtlLocalizedText
        {
            locals = { new() { key = "en", text = "Play" }, new() { key = "ar", text = "العب" }, new() { key = "de", text = null } },
            localStyles = { new() { local = "AR", alignment = TextAlignment.Right }, new() { local = "en", alignment = TextAlignment.Left } },
        });
        var before = host.log.Recent().Count;
        host.Step();
        Assert.Equal("Play", label.text); // fallback at start
        Assert.Equal(TextAlignment.Center, label.alignment); // no style for the empty stored local

        manager.Switch("ar");
        Assert.Equal(("العب", TextAlignment.Right), (label.text, label.alignment));
        manager.Switch("de"); // a pair without text counts as missing
        // Text and style are looked up separately. For "de" the text falls back to the English
        // "Play", but no style is named "de", so Right stays from "ar" instead of becoming the
        // English Left.
        Assert.Equal(("Play", TextAlignment.Right), (label.text, label.alignment));
        manager.Switch("en");
        Assert.Equal(("Play", TextAlignment.Left), (label.text, label.alignment));
        // Covers the start-up fallback and the one for "de": unlike the image, audio and event
        // components, this one falls back without logging.
        Assert.DoesNotContain(LogAfter(before), l => l.Contains("Localized"));

        // Stored before the next object is created, so that its very first refresh already asks
        // for "ar", which it lacks.
        manager.Switch("ar");
        var quiet = host.runtime.CreateObject("NoFallback");
        var other = quiet.AddComponent(new Text { text = "as laid out" });
        quiet.AddComponent(new RtlLocalizedText { fallbackToDefault = false, locals = { new() { key = "en", text = "Play" } } });
        host.Step(); // the start-time refresh finds no "ar" text and may not fall back
        Assert.Equal("as laid out", other.text);
    }

    [Fact]
    public void The_text_by_key_reads_the_stored_language_and_leaves_absent_texts_alone()
    {
        var go = host.runtime.CreateObject("Play");
        var label = go.AddComponent(new Text { text = "?" });
        // Holds only a key; the words come from the manager's data set, where "label_play" has
        // both an English and an Arabic text.
        var byKey = go.AddComponent(new LocalizedTextByKey { key = "label_play", localStyles = { new() { local = "ar", alignment = TextAlignment.Right } } });
        host.Step();
        Assert.Equal("Play", label.text);
        manager.Switch("ar");
        Assert.Equal(("العب", TextAlignment.Right), (label.text, label.alignment));
        byKey.Refresh("en"); // the argument picks the style only; the text follows the stored language
        Assert.Equal("العب", label.text);

        var missing = host.runtime.CreateObject("Missing");
        var missingLabel = missing.AddComponent(new Text { text = "kept" });
        // The key is in no data set, so both the start-time refresh and the later switch must
        // leave "kept" in place.
        missing.AddComponent(new LocalizedTextByKey { key = "no_such_key" });
        host.Step();
        manager.Switch("en");
        Assert.Equal("kept", missingLabel.text);
    }

    [Fact]
    public void Switcher_buttons_switch_to_the_language_of_their_caption_or_to_nothing()
    {
        var rtl = host.runtime.CreateObject("Language");
        rtl.transform.sizeDelta = new System.Numerics.Vector2(300, 120);
        rtl.AddComponent<Image>();
        var button = rtl.AddComponent<Button>();
        var caption = new GameObject("Text", rtl);
        var captionLabel = caption.AddComponent(new Text { isRightToLeftText = true });
        var names = caption.AddComponent(new RtlLocalizedText { locals = { new() { key = "en", text = "English" }, new() { key = "ar", text = "العربية" } } });
        var switcher = rtl.AddComponent(new RtlSwitcherButton { rtlText = captionLabel, localizedText = names });
        // Needed for the simulated click below, which goes through the host's input; the later
        // onClick.Invoke calls bypass it.
        UIBuilder.CreateEventSystem(host.runtime.scenes.activeScene!);
        host.Step();
        Assert.Equal("English", captionLabel.text);
        Assert.Equal("en", switcher.GetLocalFromText());
        // The switcher searches its localized text backwards, from caption to key, so this caption
        // must lead to "ar" even though the label showed "English" until now.
        captionLabel.text = "العربية";
        host.Click(rtl);
        Assert.Equal("ar", manager.GetLocal());
        captionLabel.text = "english"; // exact match only
        Assert.Equal("", switcher.GetLocalFromText());
        // An unmatched caption is not ignored: the empty result is switched to, and the stored
        // local goes from "ar" to "".
        button.onClick.Invoke();
        Assert.Equal("", manager.GetLocal());

        var arabicButton = host.runtime.CreateObject("ArabicLanguage");
        arabicButton.AddComponent<Button>();
        arabicButton.AddComponent<Text>();
        var arabic = arabicButton.AddComponent<ArabicTextUGUI>();
        var arabicNames = arabicButton.AddComponent(new ArabicLocalizedText { locals = { new() { key = "en", text = "English" }, new() { key = "ar", text = "العربية" } } });
        var arabicSwitcher = arabicButton.AddComponent(new ArabicSwitcherButton { arabicTextUGUI = arabic, localizedText = arabicNames });
        arabic.Text = "العربية";
        // No step has run since these components were added, so the switcher must already be
        // listening to the button by then. The stored local is "" at this point, so "ar" can only
        // come from this press.
        arabicButton.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal("ar", manager.GetLocal());
        Assert.Equal("ar", arabicSwitcher.GetLocalFromText());
    }

    [Fact]
    public void The_plain_switcher_and_the_localizer_switch_to_the_given_local()
    {
        var go = host.runtime.CreateObject("Switch");
        go.AddComponent<LocalizationSwitcher>().Switch("ar");
        Assert.Equal("ar", manager.GetLocal());
        var field = UIBuilder.CreateInputField(go, "Local", "", Color.Black);
        var localizer = go.AddComponent(new Localizer { inputField = field });
        // No text exists for "fr", yet it becomes the stored local: the localizer passes on what
        // the field holds when Localize is called.
        field.text = "fr";
        localizer.Localize();
        Assert.Equal("fr", manager.GetLocal());
    }
}
