namespace Vokar.Engine.Audio;

/// <summary>
/// One voice's view of a streamed clip: a ring of the last <see cref="WindowFrames"/> decoded frames, refilled
/// ahead of the voice as it plays, over the stream's decoded head. Only the mixer's Read touches it (Reads
/// run one at a time), so it needs no lock of its own.
/// </summary>
internal sealed class StreamCursor
{
    /// <summary>Frames the ring holds (some 370 ms); a power of two.</summary>
    public const int WindowFrames = 16384;

    /// <summary>
    /// Frames one fill may decode, frames dropped on the way to a far position included, so a seek never
    /// stalls a device callback for long: a farther seek plays silence for a few callbacks while it catches up.
    /// </summary>
    public const int FillBudgetFrames = 32768;

    private const int Mask = WindowFrames - 1;

    private readonly short[] ring = new short[WindowFrames * 2];
    private OggStreamDecoder? decoder;
    private long windowStart;
    private long windowEnd;

    public StreamCursor(OggStream stream) => this.stream = stream;

    public OggStream stream { get; }

    /// <summary>The stored samples of a clip frame, when it is decoded; silence and false when it is not.</summary>
    public bool TryFrame(int frame, out float left, out float right)
    {
        if (frame < stream.headFrames)
        {
            left = stream.head[frame * 2];
            right = stream.head[frame * 2 + 1];
            return true;
        }
        if (frame >= windowStart && frame < windowEnd)
        {
            var at = (frame & Mask) * 2;
            left = ring[at];
            right = ring[at + 1];
            return true;
        }
        left = right = 0;
        return false;
    }

    /// <summary>
    /// Decodes what is missing of clip frames [from, to), as far as <see cref="FillBudgetFrames"/> allows.
    /// A failure marks the stream failed (logged once) and never throws: this runs on the device's thread.
    /// </summary>
    public void Fill(long from, long to)
    {
        if (stream.failed) return;
        if (from < stream.headFrames && decoder != null && windowStart > stream.headFrames)
        {
            // Back in the head, with a decoder that has moved on: let it go now (one per voice is memory
            // enough) and have the next one made off this thread while the head plays.
            decoder.Dispose();
            decoder = null;
        }
        if (from < stream.headFrames && decoder == null) stream.RequestSpare();
        from = Math.Max(from, stream.headFrames);
        to = Math.Min(Math.Min(to, stream.frames), from + WindowFrames);
        if (to <= from || (from >= windowStart && to <= windowEnd)) return;
        try
        {
            // The decoder only moves forward: a jump back starts again just after the head.
            if (decoder == null || from < windowStart)
            {
                decoder?.Dispose();
                decoder = stream.TakeDecoder(ring);
                windowStart = windowEnd = decoder.nextFrame;
            }
            var budget = FillBudgetFrames;
            while (windowEnd < to && budget > 0)
            {
                var at = (int)(windowEnd & Mask);
                var n = (int)Math.Min(Math.Min(to - windowEnd, WindowFrames - at), budget);
                decoder.Read(ring.AsSpan(at * 2, n * 2));
                windowEnd += n;
                budget -= n;
                if (windowEnd - windowStart > WindowFrames) windowStart = windowEnd - WindowFrames;
            }
            if (decoder.ranShort) stream.Fail("the audio ends before its declared length");
        }
        catch (Exception e)
        {
            // NVorbis reports a damaged stream with many exception types; none may reach the device callback.
            stream.Fail(e.Message);
        }
    }
}
