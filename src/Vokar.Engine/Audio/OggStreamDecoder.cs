using NVorbis;

namespace Vokar.Engine.Audio;

/// <summary>
/// Decodes an Ogg Vorbis stream front to back into the clip format (interleaved stereo 16-bit at
/// <see cref="AudioMixer.clipRate"/>), converting mono and other rates exactly as a decoded-whole clip is
/// converted, so both give the same samples. It only moves forward: NVorbis's own seeking lands samples off
/// (and on some files never returns), so a jump back starts a fresh decoder instead.
/// </summary>
internal sealed class OggStreamDecoder : IDisposable
{
    // Source frames decoded per read of the Vorbis reader.
    private const int BlockFrames = 1024;

    private readonly VorbisReader reader;
    private readonly int sourceChannels;
    private readonly long sourceFrames;
    private readonly double step;
    private readonly bool direct;
    private readonly float[] block;
    private long blockStart;
    private int blockFrames;
    private bool ended;

    /// <summary>Opens the bytes; throws what NVorbis throws on a malformed header.</summary>
    public OggStreamDecoder(byte[] bytes)
    {
        reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
        sourceChannels = reader.Channels;
        sampleRate = reader.SampleRate;
        sourceFrames = reader.TotalSamples;
        step = sampleRate / (double)AudioMixer.clipRate;
        direct = sourceChannels == 2 && sampleRate == AudioMixer.clipRate;
        block = new float[(BlockFrames + 2) * Math.Max(1, sourceChannels)];
    }

    public int channels => sourceChannels;

    public int sampleRate { get; }

    /// <summary>Frames the file declares (its last page's position), before rate conversion.</summary>
    public long declaredSourceFrames => sourceFrames;

    /// <summary>Clip frames the stream gives: the source frames converted to the clip rate as a whole clip is.</summary>
    public int frames => sourceFrames <= 0 ? 0
        : sampleRate == AudioMixer.clipRate ? (int)Math.Min(sourceFrames, int.MaxValue / 2)
        : (int)Math.Max(1, Math.Min(int.MaxValue / 2, Math.Round(sourceFrames * AudioMixer.clipRate / (double)sampleRate)));

    /// <summary>The clip frame the next <see cref="Read"/> starts at.</summary>
    public long nextFrame { get; private set; }

    /// <summary>True once the audio ended before the length the file declares (a truncated or damaged file).</summary>
    public bool ranShort { get; private set; }

    /// <summary>Fills the stereo samples with the next clip frames; past the end of the audio they are silence.</summary>
    public void Read(Span<short> stereo)
    {
        var count = stereo.Length / 2;
        for (var i = 0; i < count; i++, nextFrame++)
        {
            if (direct)
            {
                if (!Ensure(nextFrame, nextFrame))
                {
                    Silence(stereo, i);
                    continue;
                }
                var at = (int)(nextFrame - blockStart) * 2;
                stereo[i * 2] = AudioClip.ToPcm(block[at]);
                stereo[i * 2 + 1] = AudioClip.ToPcm(block[at + 1]);
                continue;
            }
            // The same arithmetic as AudioClip.FromPcm, frame for frame.
            var pos = nextFrame * step;
            var i0 = Math.Min((long)pos, sourceFrames - 1);
            var i1 = Math.Min(i0 + 1, sourceFrames - 1);
            var t = (float)(pos - i0);
            if (!Ensure(i0, i1))
            {
                Silence(stereo, i);
                continue;
            }
            var a0 = (int)(i0 - blockStart) * sourceChannels;
            var b0 = (int)(i1 - blockStart) * sourceChannels;
            for (var side = 0; side < 2; side++)
            {
                var from = sourceChannels == 2 ? side : 0;
                float a = AudioClip.ToPcm(block[a0 + from]), b = AudioClip.ToPcm(block[b0 + from]);
                stereo[i * 2 + side] = (short)MathF.Round(a + (b - a) * t);
            }
        }
    }

    private void Silence(Span<short> stereo, int i)
    {
        stereo[i * 2] = stereo[i * 2 + 1] = 0;
        if (nextFrame < frames) ranShort = true;
    }

    /// <summary>Decodes and drops clip frames up to <paramref name="frame"/>.</summary>
    public void SkipTo(long frame, Span<short> scratch)
    {
        while (nextFrame < frame)
        {
            var n = (int)Math.Min(frame - nextFrame, scratch.Length / 2);
            Read(scratch[..(n * 2)]);
        }
    }

    // Makes source frames first..last readable from the block; false once the audio ended before them.
    private bool Ensure(long first, long last)
    {
        if (first < 0) return false;
        while (last >= blockStart + blockFrames)
        {
            if (ended) return false;
            // Keep what is still needed (at most the frame before), read the rest.
            var keep = (int)Math.Clamp(blockStart + blockFrames - first, 0, blockFrames);
            if (keep > 0) Array.Copy(block, (blockFrames - keep) * sourceChannels, block, 0, keep * sourceChannels);
            blockStart += blockFrames - keep;
            blockFrames = keep;
            var room = block.Length / sourceChannels - keep;
            var read = 0;
            while (read < room)
            {
                var n = reader.ReadSamples(block, (keep + read) * sourceChannels, (room - read) * sourceChannels);
                if (n <= 0)
                {
                    ended = true;
                    break;
                }
                read += n / sourceChannels;
            }
            blockFrames += read;
        }
        return first >= blockStart;
    }

    public void Dispose() => reader.Dispose();
}
