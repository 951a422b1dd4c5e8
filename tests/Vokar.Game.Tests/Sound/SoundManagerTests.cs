/*
 * Checks a SoundManager in a headless host: name lookup, the effects and music switches, volume
 * scaling, overlapping one-shots and music decoded on demand. Most tests call Build, which loads a
 * scene of short generated tones and steps one frame, then drive the manager directly and read the
 * state of its audio sources. The last test loads the game's own sound folder instead, so it waits
 * on real decoding. Time advances only when the host is stepped, which is why a step usually
 * stands between a request and its check.
 */
using Orvandel.SoundManagment;
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.Audio;
using Vokar.Engine.UI;
using Vokar.Game.Tests.Support;

namespace Vokar.Game.Tests.Sound;

public sealed class SoundManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        // Objects are destroyed and one more frame is run before the host goes, so their teardown
        // happens while the runtime still exists. An object with several components is passed to
        // Destroy once per component.
        foreach (var c in host.runtime.FindObjectsOfType<Component>(true)) Component.Destroy(c.gameObject);
        host.Step();
        host.Dispose();
    }

    /// <summary>
    /// Constant-level mono samples at 44100 Hz, so the length is exact: 5 seconds gives 220500
    /// samples. Only the duration matters to these tests, not the sound.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) =>
        AudioClip.Create(name, Enumerable.Repeat(0.1f, (int)(44100 * seconds)).ToArray(), 1, 44100);

    /// <summary>A manager with two tracks and the given effects (name, authored volume).</summary>
    private SoundManager Build(params (string name, float volume)[] effects)
    {
        SoundManager? manager = null;
        // The callback runs inside LoadNow below, and that is what fills the manager variable
        // before it is returned.
        host.runtime.scenes.Register("S", scene =>
        {
            var root = scene.CreateObject("SoundManager");
            var music = new GameObject("Music", root);
            var sfx = new GameObject("SFX", root);
            // The two authored volumes differ so that a test can tell scaling from plain
            // assignment.
            foreach (var (track, volume) in new[] { ("menu", 0.8f), ("game", 1f) })
            {
                var s = new GameObject(track, music).AddComponent<AudioSource>();
                // With this off, a source found playing was started through the manager and not by
                // itself.
                s.playOnAwake = false;
                s.clip = Tone(track, 5);
                s.volume = volume;
            }
            foreach (var (name, volume) in effects)
            {
                var s = new GameObject(name, sfx).AddComponent<AudioSource>();
                s.playOnAwake = false;
                s.clip = Tone(name, 1);
                s.volume = volume;
            }
            // Added after the child sources, so they are already in place whenever the manager
            // looks for them.
            manager = root.AddComponent<SoundManager>();
            root.AddComponent<SFXHandler>();
        });
        host.runtime.scenes.LoadNow("S");
        host.Step();
        return manager!;
    }

    /// <summary>
    /// Names match without regard to case. "Click" comes first and keeps key 0, "click" is logged
    /// and dropped, and "CLICK" still reaches key 0. An unknown name is logged as an error.
    /// </summary>
    [Fact]
    public void DuplicateNamesDifferingInCaseAreRemovedAndEitherSpellingPlaysTheFirst()
    {
        var manager = Build(("Click", 1f), ("click", 1f));
        host.Step();
        Assert.True(host.log.Contains("SoundManager -> SFX with the same name Exists: click | No duplicates allowed | Removing It!", LogLevel.Error));
        Assert.Single(manager._SFX);
        var handler = host.runtime.FindObjectOfType<SFXHandler>()!;
        handler.Play("CLICK");
        host.Step();
        Assert.True(manager._SFX[0].isPlaying);
        handler.Play("boom");
        Assert.True(host.log.Contains("SoundManager -> no SFX availble with name: boom", LogLevel.Error));
    }

    /// <summary>
    /// Key 0 is valid, so with effects off the request is dropped without a log line. Key 7 lies
    /// outside the one-entry list and is reported even though effects are off.
    /// </summary>
    [Fact]
    public void EffectsOffPlayNothingSilentlyButBadKeysAreStillLogged()
    {
        var manager = Build(("click", 1f));
        manager.SfxStateChanged(false);
        var before = host.log.Recent().Count;
        manager.PlaySFX(0, 0, false);
        host.Step();
        Assert.False(manager._SFX[0].isPlaying);
        Assert.Equal(before, host.log.Recent().Count);
        manager.PlaySFX(7, 0, false);
        Assert.True(host.log.Contains("SoundManager -> Can't play SFX at key: 7", LogLevel.Error));
    }

    [Fact]
    public void MusicStartsAtOnceAndOffThenOnResumesWhereItStopped()
    {
        var manager = Build();
        var track = manager._Music[0];
        // No test code asked for music: the first track is already playing after the single step
        // in Build.
        Assert.True(track.isPlaying);
        host.StepSeconds(1f);
        manager.MusicStateChanged(false);
        // About one second into a five-second clip, so the position cannot have wrapped round to
        // the start.
        var stoppedAt = track.time;
        Assert.True(stoppedAt > 0.9f);
        host.StepSeconds(1f);
        // A further second passes with the music off, and the position must not move.
        Assert.Equal(stoppedAt, track.time);
        manager.MusicStateChanged(true);
        host.Step();
        Assert.True(track.isPlaying);
        // The small allowance covers the frame stepped after switching on; a restart would read
        // close to zero and fail.
        Assert.InRange(track.time, stoppedAt, stoppedAt + 0.1f);

        manager.PlayMusic(0); // the current track restarts
        // Read without a step in between: the position was at least 0.9 before the call, so a
        // value under 0.05 can only come from a restart.
        Assert.True(track.time < 0.05f);
        manager.PlayMusic(1);
        Assert.False(track.isPlaying);
        Assert.True(manager._Music[1].isPlaying);
    }

    [Fact]
    public void VolumeSlidersScaleAuthoredVolumesAndPersist()
    {
        var manager = Build(("click", 0.5f));
        var sliderObject = host.runtime.CreateObject("MusicVolume");
        var off = host.runtime.CreateObject("MusicOff");
        var slider = sliderObject.AddComponent<Slider>();
        // Added after the slider, which sits on the same object.
        sliderObject.AddComponent(new MusicVolumeManager { musicOff = off });
        Assert.False(off.activeSelf);
        slider.value = 0.5f;
        // The slider multiplies each authored volume: 0.8 × 0.5 = 0.4 for the first track and 1 ×
        // 0.5 = 0.5 for the second.
        Assert.Equal(0.4f, manager._Music[0].volume, 4);
        Assert.Equal(0.5f, manager._Music[1].volume, 4);
        Assert.Equal(0.5f, manager._SFX[0].volume, 4); // effects untouched
        host.runtime.prefs.Flush();
        // A second store opened on the same path proves the value reached the disk, which is why
        // the flush comes first.
        Assert.Equal(0.5f, new PreferenceStore(host.runtime.prefs.path!, null).GetFloat(MusicVolumeManager.PreferenceKey));
        slider.value = 0f;
        Assert.True(off.activeSelf);
    }

    [Fact]
    public void AOneShotAskedTwiceOverlaps()
    {
        var manager = Build(("coin", 1f));
        // Taken as a baseline because the first music track already holds a voice; the two
        // requests must add exactly two more.
        var voices = AudioMixer.For(host.runtime).voiceCount;
        manager.PlaySFX(0, 0, true);
        manager.PlaySFX(0, 0, true);
        host.Step();
        Assert.Equal(voices + 2, AudioMixer.For(host.runtime).voiceCount);
    }

    [Fact]
    public void TheShippedSoundIndexBuildsEveryTrackAndEffect()
    {
        // Builds from the real assets folder, so a missing or misnamed sound there fails this
        // test.
        host.runtime.scenes.Register("S", scene => SoundLibraryBuilder.Build(scene, Repo.Path("src", "Vokar.Game", "assets", "sounds"), host.log));
        host.runtime.scenes.LoadNow("S");
        var manager = host.runtime.FindObjectOfType<SoundManager>()!;
        Assert.Equal(2, manager._Music.Count);
        Assert.True(manager._SFX.Count >= 6);
        // The name is passed as the assertion message, so a failure tells which effect is missing.
        foreach (var name in new[] { "click", "correct", "wrong", "coin", "win", "lose" }) Assert.True(manager.SFXNameToKey(name) >= 0, name);
        Assert.All(manager._SFX, s => Assert.NotNull(s.clip));
        // A music loop is decoded when first asked for and plays once it is there; the other is not decoded.
        var first = manager._Music[0];
        host.WaitFor(() => first.isPlaying, TimeSpan.FromSeconds(20), "the first track decoded and playing");
        Assert.True(first.clip!.isStreamed, "music is decoded as it plays, not held decoded");
        Assert.Null(manager._Music[1].clip);

        // Stopped for a while, its samples are let go; asked again, it comes back.
        first.Stop();
        // One second past the loader's own grace time, so the release is due whatever that setting
        // is.
        host.StepSeconds(first.GetComponent<MusicClipLoader>()!.releaseAfterSeconds + 1f);
        Assert.Null(first.clip);
        first.Play();
        host.WaitFor(() => first.isPlaying, TimeSpan.FromSeconds(20), "the track decoded again");
        Assert.True(manager._Music[0].loop);

        // Another track taking over lets the stopped one go at once, well before its grace time; it still plays later.
        var second = manager._Music[1];
        first.Stop();
        second.Play();
        // A single frame is far shorter than the grace time, so the clip can only have gone
        // because the other track took over.
        host.Step();
        Assert.Null(first.clip);
        host.WaitFor(() => second.isPlaying, TimeSpan.FromSeconds(20), "the second track decoded and playing");
        second.Stop();
        first.Play();
        host.WaitFor(() => first.isPlaying, TimeSpan.FromSeconds(20), "the first track back");
        host.Step();
        // The same handover in the other direction: the second track's clip goes once the first is
        // playing again.
        Assert.Null(second.clip);
    }
}
