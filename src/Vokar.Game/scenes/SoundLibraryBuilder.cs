using System.Text.Json.Nodes;
using Orvandel.SoundManagment;
using Vokar.Engine;
using Vokar.Engine.Audio;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Builds the sound manager's object from the sound index (sounds.json): a "Music" child and an "SFX" child,
/// each with one child per sound carrying an audio source at the sound's authored volume.
/// </summary>
public static class SoundLibraryBuilder
{
    /// <summary>Creates the manager under a new root object of the scene; missing or bad files are logged and skipped.</summary>
    public static SoundManager Build(Scene scene, string soundsFolder, Logger log)
    {
        var root = scene.CreateObject("SoundManager");
        var music = new GameObject("Music", root);
        var sfx = new GameObject("SFX", root);
        var index = Path.Combine(soundsFolder, "sounds.json");
        JsonArray? sounds = null;
        try
        {
            sounds = EngineJson.Parse(File.ReadAllText(index), out var error)?["sounds"] as JsonArray;
            if (sounds == null) log.Error($"Sounds: {index} has no \"sounds\" list ({error}); the game runs silent.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Sounds: {index} could not be read ({e.Message}); the game runs silent.");
        }
        var entries = new List<(string name, string file, string? kind, float volume)>();
        foreach (var node in sounds ?? new JsonArray())
        {
            var name = node?["name"]?.GetValue<string>();
            var file = node?["file"]?.GetValue<string>();
            var kind = node?["kind"]?.GetValue<string>();
            if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(file) || file.Contains("..")) continue;
            entries.Add((name, file, kind, (float)(node?["volume"]?.GetValue<double>() ?? 1.0)));
        }
        // Decoding is most of the first screen's cost. Effects are short: decode them side by side now. Music
        // loops are long: each is decoded when first asked to play, and let go a while after it stops.
        var clips = new AudioClip?[entries.Count];
        Parallel.For(0, entries.Count, i =>
        {
            if (entries[i].kind != "music") clips[i] = AudioDecoder.Load(Path.Combine(soundsFolder, entries[i].file), log);
        });
        for (var i = 0; i < entries.Count; i++)
        {
            var (name, file, kind, volume) = entries[i];
            var isMusic = kind == "music";
            if (!isMusic && clips[i] == null) continue;
            var go = new GameObject(name, isMusic ? music : sfx);
            var source = go.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.loop = isMusic;
            source.volume = volume;
            if (isMusic) go.AddComponent<MusicClipLoader>().path = Path.Combine(soundsFolder, file);
            else source.clip = clips[i];
        }
        var manager = root.AddComponent<SoundManager>();
        manager.doNotDestroy = true;
        var relay = root.AddComponent<SFXHandler>();
        root.AddComponent<MusicHandler>();
        root.AddComponent<ClickSounds>().sFXHandler = relay;
        return manager;
    }
}
