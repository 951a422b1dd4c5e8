/*
 * Indexes music and effects from the child objects in Awake, then plays them on request. In each
 * index a name maps to a key, which is the position in both the source list and the list of base
 * volumes. Requests and setting changes arrive as class-wide events from the relays, switches and
 * sliders, subscribed to only while the component is enabled. One track is current at a time and
 * musicState decides whether it runs or is paused, while sfxState decides whether a requested
 * effect starts.
 */
using System.Collections;
using Vokar.Engine;
using Vokar.Engine.Audio;

namespace Orvandel.SoundManagment;

/// <summary>
/// Owns every music track and sound effect. Its first child holds one child per track, its second child one
/// per effect, each with an audio source named after the sound. Screens reach it through the relays.
/// </summary>
public class SoundManager : Singleton<SoundManager>
{
    public bool musicState;
    public bool sfxState;
    public List<AudioSource> _Music = new();
    public List<float> _MusicVolumes = new();
    public Dictionary<string, int> _MusicNameToKey = new(StringComparer.OrdinalIgnoreCase);
    public List<AudioSource> _SFX = new();
    public List<float> _SFXVolumes = new();
    public Dictionary<string, int> _SFXNameToKey = new(StringComparer.OrdinalIgnoreCase);
    public int currentMusic;

    protected override void Awake()
    {
        base.Awake();
        // The base Awake destroys a second manager's object and leaves the slot with the first;
        // returning here keeps the duplicate from indexing sounds or starting music.
        if (mInstance != this) return;
        var doomed = new List<GameObject>();
        if (transform.childCount > 0) Collect(transform.GetChild(0), _Music, _MusicVolumes, _MusicNameToKey, doomed, "Music");
        if (transform.childCount > 1) Collect(transform.GetChild(1), _SFX, _SFXVolumes, _SFXNameToKey, doomed, "SFX");
        foreach (var d in doomed) Destroy(d);
        currentMusic = 0;
        // Volumes are set before the first track starts, so it does not begin at its unscaled
        // level; musicState must likewise be read before PlayCurrentMusic, which tests it.
        OnMusicVolumeChanged(runtime.prefs.GetFloat(SoundSettings.MusicVolumeKey, 1f));
        OnSFXVolumeChanged(runtime.prefs.GetFloat(SoundSettings.SfxVolumeKey, 1f));
        musicState = runtime.prefs.GetInt(SoundSettings.MusicStateKey, 1) == 1;
        PlayCurrentMusic();
        sfxState = runtime.prefs.GetInt(SoundSettings.SfxStateKey, 1) == 1;
    }

    private static void Collect(RectTransform group, List<AudioSource> sources, List<float> volumes, Dictionary<string, int> names,
        List<GameObject> doomed, string kind)
    {
        foreach (var child in group.children)
        {
            var go = child.gameObject;
            var source = go.GetComponent<AudioSource>();
            // Names compare without case, so after "Click" a child named "click" is logged and
            // left for Awake to destroy, even if it has no source. A child without a source never
            // claims its name.
            if (names.ContainsKey(go.name))
            {
                Log.Error(string.Format("SoundManager -> {0} with the same name Exists: {1} | No duplicates allowed | Removing It!", kind, go.name));
                doomed.Add(go);
                continue;
            }
            if (source == null) continue;
            // Count is read before the Add, so the first source gets key 0 and the third key 2.
            names[go.name] = sources.Count;
            sources.Add(source);
            volumes.Add(source.volume);
        }
    }

    protected override void OnEnable()
    {
        MusicSwitcher.OnMusicStateChanged += MusicStateChanged;
        SFXSwitcher.OnSFXStateChanged += SfxStateChanged;
        MusicVolumeManager.OnMusicVolumeChanged += OnMusicVolumeChanged;
        SFXVolumeManager.OnSFXVolumeChanged += OnSFXVolumeChanged;
        SFXHandler.OnPlaySFX += PlaySFX;
        MusicHandler.OnPlayMusic += PlayMusic;
    }

    protected override void OnDisable()
    {
        MusicSwitcher.OnMusicStateChanged -= MusicStateChanged;
        SFXSwitcher.OnSFXStateChanged -= SfxStateChanged;
        MusicVolumeManager.OnMusicVolumeChanged -= OnMusicVolumeChanged;
        SFXVolumeManager.OnSFXVolumeChanged -= OnSFXVolumeChanged;
        SFXHandler.OnPlaySFX -= PlaySFX;
        MusicHandler.OnPlayMusic -= PlayMusic;
    }

    /// <summary>The key of a track (any letter case), or -1.</summary>
    public int MusicNameToKey(string name) => name != null && _MusicNameToKey.TryGetValue(name, out var k) ? k : -1;

    /// <summary>The key of an effect (any letter case), or -1.</summary>
    public int SFXNameToKey(string name) => name != null && _SFXNameToKey.TryGetValue(name, out var k) ? k : -1;

    public void PlaySFX(int key, float delay, bool oneShot)
    {
        // The key is checked before the state, so a bad key is logged even with effects off.
        if (!Valid(_SFX, key))
        {
            Log.Error(string.Format("SoundManager -> Can't play SFX at key: {0}", key));
            return;
        }
        if (!sfxState) return;
        StartRoutine(PlayingSFX(_SFX[key], delay, oneShot));
    }

    private static IEnumerator PlayingSFX(AudioSource source, float delay, bool oneShot)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        // The source can be destroyed during the delay.
        if (source.destroyed) yield break;
        if (oneShot) source.PlayOneShot(source.clip);
        else source.Play();
        // Timed in the log, so a recording of what the device played can be matched to the moment it was asked for.
        Log.Debug($"SoundManager: started SFX {source.name}");
    }

    public void PlayMusic(int key)
    {
        if (!Valid(_Music, key))
        {
            Log.Error(string.Format("SoundManager -> Can't play Music at key: {0}", key));
            return;
        }
        // The old track must be stopped while currentMusic still points to it. With music off the
        // new key is still remembered, and switching music on later starts that track.
        if (Valid(_Music, currentMusic)) _Music[currentMusic].Stop();
        currentMusic = key;
        PlayCurrentMusic();
    }

    public void PlayCurrentMusic()
    {
        if (!Valid(_Music, currentMusic))
        {
            Log.Error(string.Format("SoundManager -> Can't play Music at key: {0}", currentMusic));
            return;
        }
        var track = _Music[currentMusic];
        if (!musicState)
        {
            track.Pause();
            return;
        }
        // A track at time 0 is started with Play, one paused part-way is resumed by UnPause, and
        // one already running part-way is left alone.
        if (track.time == 0f) track.Play();
        if (!track.isPlaying) track.UnPause();
    }

    public void MusicStateChanged(bool state)
    {
        musicState = state;
        PlayCurrentMusic();
    }

    public void SfxStateChanged(bool state) => sfxState = state;

    public void OnMusicVolumeChanged(float volume)
    {
        for (var i = 0; i < _Music.Count; i++)
        {
            // Scales from the collected volume, not the present one, so repeated changes do not
            // compound: a base of 0.5 at slider 0.4 gives 0.2, and back at 1 gives 0.5.
            if (!_Music[i].destroyed) _Music[i].volume = _MusicVolumes[i] * volume;
        }
    }

    public void OnSFXVolumeChanged(float volume)
    {
        for (var i = 0; i < _SFX.Count; i++)
        {
            if (!_SFX[i].destroyed) _SFX[i].volume = _SFXVolumes[i] * volume;
        }
    }

    private static bool Valid(List<AudioSource> list, int key) => key >= 0 && key < list.Count && list[key] != null && !list[key].destroyed;
}
