/*
 * Checks that the Settings screen's sound and language controls act at once and that their values
 * survive a restart. Run starts the game on one profile folder per test; calling it again disposes
 * the running game and starts another on the same folder, which stands for the next run. Objects
 * fetched before such a restart belong to the old game, so the tests fetch their controls again
 * afterwards.
 */
using Orvandel.Localization;
using Orvandel.SoundManagment;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.Audio;
using Vokar.Engine.UI;

namespace Vokar.Game.Tests.Screens;

public sealed class SettingsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vokar-settings-" + Guid.NewGuid().ToString("N"));
    private ScreensGame? game;

    public void Dispose()
    {
        game?.Dispose();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Starts the game on the profile folder (a second call is the next run of the game) and opens the settings.</summary>
    private ScreensGame Run(string? language = null)
    {
        // The old game must be closed before the next one opens the same profile folder.
        game?.Dispose();
        game = new ScreensGame(dataPath: folder);
        // Without a language nothing is preset, so a restart shows the language stored in the
        // profile.
        if (language != null) VokarGame.PresetLanguage(game.runtime, language);
        game.Open(Consts.Scene_Settings);
        return game;
    }

    private GameObject Row(string name) => game!.Object("Settings/UI/Options/" + name);

    private static SoundManager Sound => SoundManager.Instance;

    /// <summary>One kind of sound: its rows on the screen, its keys, and what the sound manager holds for it.</summary>
    private sealed record Kind(string row, string stateKey, string volumeKey, Func<bool> state, Func<List<AudioSource>> sources, Func<List<float>> baseVolumes);

    /// <summary>
    /// Any name other than "Music" gives the SFX kind.
    /// </summary>
    private static Kind KindOf(string name) => name == "Music"
        ? new Kind("Music", MusicSwitcher.PreferenceKey, MusicVolumeManager.PreferenceKey, () => Sound.musicState, () => Sound._Music, () => Sound._MusicVolumes)
        : new Kind("SFX", SFXSwitcher.PreferenceKey, SFXVolumeManager.PreferenceKey, () => Sound.sfxState, () => Sound._SFX, () => Sound._SFXVolumes);

    /// <param name="volume">The volume a tap a quarter of the way from the track's left end gives: the track fills from the right in Arabic.</param>
    [Theory]
    [InlineData("Music", "en", 0.25f)]
    [InlineData("SFX", "en", 0.25f)]
    [InlineData("Music", "ar", 0.75f)]
    public void ASwitchAndAVolumeChangeTheSoundAtOnceAndAreKeptForTheNextRun(string name, string language, float expected)
    {
        var kind = KindOf(name);
        Run(language);
        var toggle = Row(kind.row).Find("Control/Switch")!.GetComponent<Toggle>()!;
        var slider = Row(kind.row + " Volume").Find("Control/Slider")!.GetComponent<Slider>()!;
        // A new profile starts with the sound on and at full volume; the changes below are
        // measured against that.
        Assert.True(toggle.isOn);
        Assert.True(kind.state());
        Assert.Equal(1f, slider.value);
        Assert.NotEmpty(kind.sources());

        game!.host.Click(toggle.gameObject);
        Assert.False(toggle.isOn);
        Assert.False(kind.state());
        // The fallback is the opposite of the expected value, so a missing key fails. The check at
        // the end does the same with 0 and 1.
        Assert.Equal(0, game.runtime.prefs.GetInt(kind.stateKey, 1));

        // A tap a quarter of the way along the track.
        var track = slider.handleRect!.parent!.worldBounds;
        // The tap is always at the left quarter. A track filling from the left gives 0.25 there,
        // one filling from the right 0.75.
        game.host.ClickAt(new System.Numerics.Vector2(track.xMin + track.width * 0.25f, track.center.Y));
        var volume = slider.value;
        Assert.InRange(volume, expected - 0.05f, expected + 0.05f);
        Assert.Equal(volume, game.runtime.prefs.GetFloat(kind.volumeKey, 1f));
        var sources = kind.sources();
        var bases = kind.baseVolumes();
        // The slider scales each source's own base volume and doesn't replace it: a base of 0.8 at
        // 0.25 gives 0.2. The comparison is to four decimals.
        for (var i = 0; i < sources.Count; i++) Assert.Equal(bases[i] * volume, sources[i].volume, 4);

        // No language is passed, so only the stored profile decides what the second run shows.
        Run();
        toggle = Row(kind.row).Find("Control/Switch")!.GetComponent<Toggle>()!;
        slider = Row(kind.row + " Volume").Find("Control/Slider")!.GetComponent<Slider>()!;
        Assert.False(toggle.isOn);
        Assert.False(kind.state());
        Assert.Equal(volume, slider.value, 4);
        sources = kind.sources();
        bases = kind.baseVolumes();
        for (var i = 0; i < sources.Count; i++) Assert.Equal(bases[i] * volume, sources[i].volume, 4);

        game.host.Click(toggle.gameObject);
        Assert.True(kind.state());
        Assert.Equal(1, game.runtime.prefs.GetInt(kind.stateKey, 0));
    }

    [Fact]
    public void TheMusicSwitchPausesAndResumesTheTrackThatIsPlaying()
    {
        Run("en");
        var track = Sound._Music[Sound.currentMusic];
        // The switch can only pause a track that has started, so the test waits for playback
        // first.
        game!.host.WaitFor(() => track.isPlaying, TimeSpan.FromSeconds(20), "the menu music decoded and playing");
        var toggle = Row("Music").Find("Control/Switch")!;
        game.host.Click(toggle);
        // isPaused is checked as well as isPlaying, because a stopped track would also not be
        // playing.
        Assert.True(track.isPaused);
        Assert.False(track.isPlaying);
        game.host.Click(toggle);
        Assert.False(track.isPaused);
        Assert.True(track.isPlaying);
    }

    [Fact]
    public void TheLanguageSwitchesTheScreenAtOnceMirrorsItAndStaysForTheNextRun()
    {
        Run("en");
        var title = game!.Object("Settings/UI/Header/Title").GetComponentInChildren<Text>()!;
        var back = game.Object("Settings/UI/Header/Back").transform;
        Assert.Equal("Settings", title.text);
        Assert.False(title.isRightToLeftText);
        // An anchor of 0 is the left end of the header; in Arabic it becomes 1.
        Assert.Equal(0f, back.anchorMin.X);

        game.host.Click(game.Object("Settings/UI/Options/Languages/Arabic"));
        AssertArabic();

        // Pressing the current language again changes nothing.
        game.host.Click(game.Object("Settings/UI/Options/Languages/Arabic"));
        AssertArabic();

        Run();
        // The same checks after a restart without a preset, so Arabic can only come from the
        // stored preference.
        AssertArabic();

        game!.host.Click(game.Object("Settings/UI/Options/Languages/English"));
        Assert.Equal("Settings", game.Object("Settings/UI/Header/Title").GetComponentInChildren<Text>()!.text);
        Assert.Equal(0f, game.Object("Settings/UI/Header/Back").transform.anchorMin.X);
        Assert.Equal("en", game.runtime.prefs.GetString(LocalizationManager.PreferenceKey));
    }

    /// <summary>
    /// Looks the objects up on each call, so it also works after a restart.
    /// </summary>
    private void AssertArabic()
    {
        var title = game!.Object("Settings/UI/Header/Title").GetComponentInChildren<Text>()!;
        Assert.Equal("ar", LocalizationManager.Instance!.GetLocal());
        Assert.Equal("ar", game.runtime.prefs.GetString(LocalizationManager.PreferenceKey));
        Assert.Equal(LocalizationManager.Instance.GetText("settings_title", false), title.text);
        // At least one character from the Arabic Unicode block, since the comparison above would
        // also pass if both sides held the same untranslated text.
        Assert.Contains(title.text, c => c is >= '\u0600' and <= '\u06FF');
        Assert.True(title.isRightToLeftText);
        // The header reads from the right: the back button sits at the right end.
        var back = game.Object("Settings/UI/Header/Back").transform;
        Assert.Equal(1f, back.anchorMin.X);
        // Anchored at the right end, a negative offset moves the button inwards.
        Assert.True(back.anchoredPosition.X < 0);
        var music = Row("Music").Find("Label")!.transform;
        Assert.Equal(1f, music.anchorMax.X);
    }
}
