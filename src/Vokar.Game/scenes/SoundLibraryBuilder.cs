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
        foreach (var node in sounds ?? new JsonArray())
        {
            var name = node?["name"]?.GetValue<string>();
            var file = node?["file"]?.GetValue<string>();
            var kind = node?["kind"]?.GetValue<string>();
            if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(file) || file.Contains("..")) continue;
            var clip = AudioDecoder.Load(Path.Combine(soundsFolder, file), log);
            if (clip == null) continue;
            var go = new GameObject(name, kind == "music" ? music : sfx);
            var source = go.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.loop = kind == "music";
            source.clip = clip;
            source.volume = (float)(node?["volume"]?.GetValue<double>() ?? 1.0);
        }
        var manager = root.AddComponent<SoundManager>();
        manager.doNotDestroy = true;
        root.AddComponent<SFXHandler>();
        root.AddComponent<MusicHandler>();
        return manager;
    }
}
