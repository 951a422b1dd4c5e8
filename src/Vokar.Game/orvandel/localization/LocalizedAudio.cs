/*
 * Supplies the audio clip lookup and assignment for LocalizedBehaviour, whose Refresh calls Find
 * and then Apply.
 */
using Vokar.Engine.Audio;

namespace Orvandel.Localization;

/// <summary>Gives the audio source on its object the current language's clip, without playing it.</summary>
public class LocalizedAudio : LocalizedBehaviour<AudioClip>
{
    [Serializable]
    public class Local
    {
        public string key = "";
        public AudioClip? clip;
    }

    public List<Local> locals = new();
    protected AudioSource? mAudioSource;

    protected override string kind => "Audio";
    protected override string contentWord => "audio";

    protected override void Awake() => mAudioSource = GetComponent<AudioSource>();

    /// <summary>
    /// Null both for an unlisted language and for a listed one without a clip; either makes Refresh
    /// log an error and try the default language.
    /// </summary>
    protected override AudioClip? Find(string local) => FirstFor(locals, l => l.key, local)?.clip;

    protected override void Apply(AudioClip content)
    {
        if (mAudioSource != null) mAudioSource.clip = content;
    }
}
