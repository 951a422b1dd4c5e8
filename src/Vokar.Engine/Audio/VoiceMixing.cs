namespace Vokar.Engine.Audio;

/// <summary>
/// Adds one voice's next frames into a slice of the mix, stepping through its clip at its pitch times the
/// device's rate ratio with linear interpolation, and moves the voice on. Called by <see cref="AudioMixer"/>
/// under its lock; false once a non-looping voice has run out.
/// </summary>
internal static class VoiceMixing
{
    /// <summary>A decoded clip: its samples are all in memory.</summary>
    public static bool MixDecoded(AudioVoice voice, Span<float> buffer, int frames, float master, double rateRatio)
    {
        var data = voice.clip.data;
        var length = voice.clip.samples;
        if (length == 0) return false;
        var gain = voice.gain * master / AudioClip.PcmScale;
        var pos = voice.position;
        var step = voice.pitch * rateRatio;
        for (var f = 0; f < frames; f++)
        {
            var i0 = (int)pos;
            var t = (float)(pos - i0);
            var i1 = i0 + 1;
            if (i1 >= length) i1 = voice.loop ? 0 : i0;
            float l0 = data[i0 * 2], r0 = data[i0 * 2 + 1];
            var l = l0 + (data[i1 * 2] - l0) * t;
            var r = r0 + (data[i1 * 2 + 1] - r0) * t;
            buffer[f * 2] += l * gain;
            buffer[f * 2 + 1] += r * gain;
            pos += step;
            if (pos >= length)
            {
                if (!voice.loop)
                {
                    voice.position = length;
                    return false;
                }
                pos %= length;
            }
        }
        voice.position = pos;
        return true;
    }

    /// <summary>
    /// A streamed clip, read from the voice's window, which the mixer prepared for this slice beforehand. Nothing
    /// is decoded here, under the lock: frames still missing (a voice moved since, a far seek catching up) play
    /// as silence until the next slice has them.
    /// </summary>
    public static bool MixStreamed(AudioVoice voice, StreamCursor cursor, Span<float> buffer, int frames, float master, double rateRatio)
    {
        var length = voice.clip.samples;
        if (length == 0 || cursor.stream.failed)
        {
            voice.position = length;
            return false;
        }
        var gain = voice.gain * master / AudioClip.PcmScale;
        var pos = voice.position;
        var step = voice.pitch * rateRatio;
        for (var f = 0; f < frames; f++)
        {
            var i0 = (int)pos;
            var t = (float)(pos - i0);
            var i1 = i0 + 1;
            if (i1 >= length) i1 = voice.loop ? 0 : i0;
            cursor.TryFrame(i0, out var l0, out var r0);
            cursor.TryFrame(i1, out var l1, out var r1);
            buffer[f * 2] += (l0 + (l1 - l0) * t) * gain;
            buffer[f * 2 + 1] += (r0 + (r1 - r0) * t) * gain;
            pos += step;
            if (pos >= length)
            {
                if (!voice.loop)
                {
                    voice.position = length;
                    return false;
                }
                pos %= length;
                voice.laps++;
            }
        }
        voice.position = pos;
        return true;
    }
}
