namespace Vokar.Engine.Audio;

/// <summary>
/// One voice's view of a streamed clip. The device's thread reads a ring of the last <see cref="WindowFrames"/>
/// decoded frames over the stream's decoded head; the ring is fed from chunks the <see cref="StreamFeeder"/>
/// decodes ahead of the voice on its own thread, so in the normal course of playing the device's thread
/// decodes nothing (no decoder code, no allocation, no collection it would have to run). When the chunks are
/// not there in time (a seek, a feeder held up), the reading thread decodes what it needs itself.
/// <para>
/// Threads: the ring and its window belong to the reading thread (the mixer's Read, one at a time). The
/// decoder is shared by the feeder and the reading thread's catch-up under <c>decoderGate</c>. The chunks are a
/// single-producer single-consumer queue: the feeder writes them under the gate, the reading thread takes them.
/// </para>
/// </summary>
internal sealed class StreamCursor
{
    /// <summary>Frames the ring holds (some 370 ms); a power of two.</summary>
    public const int WindowFrames = 16384;

    /// <summary>
    /// Frames one catch-up may decode, frames dropped on the way to a far position included, so a seek never
    /// stalls a device callback for long: a farther seek plays silence for a few callbacks while it catches up.
    /// </summary>
    public const int FillBudgetFrames = 32768;

    /// <summary>Frames in one chunk decoded ahead.</summary>
    public const int ChunkFrames = 2048;

    /// <summary>Chunks decoded ahead of the ring (together some 370 ms).</summary>
    public const int AheadChunks = 8;

    /// <summary>Frames the feeder skips in one hold of the decoder on the way to a far position.</summary>
    public const int SkipStepFrames = 16384;

    private const int Mask = WindowFrames - 1;

    private readonly short[] ring = new short[WindowFrames * 2];
    private long windowStart;
    private long windowEnd;

    private readonly object decoderGate = new();
    private OggStreamDecoder? decoder;

    private readonly short[][] chunks = new short[AheadChunks][];
    private readonly long[] chunkStarts = new long[AheadChunks];
    private readonly int[] chunkLengths = new int[AheadChunks];
    private long produced;
    private long consumed;
    // Frames of the chunk at consumed already in the ring (the reading thread's).
    private int takenOfChunk;
    private long catchUpCount;
    // Laps the feeder's decoder has started over from the head (under decoderGate).
    private long feederLaps;

    public StreamCursor(OggStream stream)
    {
        this.stream = stream;
        for (var i = 0; i < AheadChunks; i++) chunks[i] = new short[ChunkFrames * 2];
    }

    public OggStream stream { get; }

    /// <summary>Times the reading thread had to decode for itself because the chunks were not there.</summary>
    public long catchUps => Interlocked.Read(ref catchUpCount);

    /// <summary>Chunks decoded ahead and not yet taken into the ring.</summary>
    public int queued => (int)(Volatile.Read(ref produced) - Volatile.Read(ref consumed));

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
    /// On the reading thread, before it mixes clip frames [from, to) of the voice's lap <paramref name="laps"/>: takes the chunks decoded ahead into the
    /// ring and, when the frames are still missing, decodes them here as far as <see cref="FillBudgetFrames"/>
    /// allows. True when the feeder has work: chunks were taken or decoded, or none are waiting. A failure marks
    /// the stream failed (logged once) and never throws: this runs on the device's thread.
    /// </summary>
    public bool Prepare(long from, long to, long laps)
    {
        if (stream.failed) return false;
        var need = Math.Max(from, stream.headFrames);
        to = Math.Min(Math.Min(to, stream.frames), need + WindowFrames);
        var took = TakeChunks(need) || queued == 0;
        if (to <= need || (need >= windowStart && to <= windowEnd)) return took;
        lock (decoderGate)
        {
            // The feeder may have finished a chunk since.
            TakeChunks(need);
            if (need >= windowStart && to <= windowEnd) return true;
            Interlocked.Increment(ref catchUpCount);
            CatchUp(need, to);
            feederLaps = laps;
        }
        return true;
    }

    // Moves the chunks that continue the window (or start the run the voice has moved into) into the ring, as
    // far as they go without pushing out frames from the one needed on (a chunk may be taken in parts).
    private bool TakeChunks(long need)
    {
        var took = false;
        var ready = Volatile.Read(ref produced);
        while (consumed < ready)
        {
            var slot = (int)(consumed % AheadChunks);
            var start = chunkStarts[slot] + takenOfChunk;
            var length = chunkLengths[slot] - takenOfChunk;
            if (start != windowEnd)
            {
                // A new run: the loop's next lap, or the feeder gone ahead to where the voice is. Taken once the
                // window no longer serves the voice and the run has reached it.
                var serves = need >= windowStart && need < windowEnd;
                if (serves || start > need) break;
                windowStart = windowEnd = start;
            }
            var n = (int)Math.Min(length, need + WindowFrames - start);
            if (n <= 0) break;
            var from = chunks[slot].AsSpan(takenOfChunk * 2, n * 2);
            var at = (int)(start & Mask);
            var first = Math.Min(n, WindowFrames - at);
            from[..(first * 2)].CopyTo(ring.AsSpan(at * 2));
            from[(first * 2)..].CopyTo(ring);
            windowEnd = start + n;
            windowStart = Math.Max(windowStart, windowEnd - WindowFrames);
            took = true;
            if (n < length)
            {
                takenOfChunk += n;
                break;
            }
            takenOfChunk = 0;
            Volatile.Write(ref consumed, consumed + 1);
        }
        return took;
    }

    // Under decoderGate: decodes [need, to) into the ring straight from the decoder. Whatever is still queued
    // is dropped, so the feeder goes on from where this leaves the decoder.
    private void CatchUp(long need, long to)
    {
        takenOfChunk = 0;
        Volatile.Write(ref consumed, Volatile.Read(ref produced));
        try
        {
            if (decoder != null && decoder.nextFrame == windowEnd && need >= windowStart)
            {
                // Goes on from the window.
            }
            else if (decoder != null && decoder.nextFrame <= need)
            {
                windowStart = windowEnd = decoder.nextFrame;
            }
            else
            {
                // The decoder only moves forward: a jump back starts again just after the head.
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

    /// <summary>
    /// On the feeder's thread: decodes one more chunk ahead for a voice last seen at clip frame
    /// <paramref name="position"/> of its lap <paramref name="laps"/> (or skips a step towards it), unless the
    /// queue is full or the clip has ended. True when it did some work and there may be more to do.
    /// </summary>
    public bool Feed(long position, long laps, bool loop)
    {
        if (stream.failed || queued >= AheadChunks) return false;
        lock (decoderGate)
        {
            var slot = (int)(produced % AheadChunks);
            var chunk = chunks[slot];
            try
            {
                decoder ??= stream.TakeDecoder(chunk);
                // Behind the voice on its lap (a start part way, a seek ahead, a feeder held up): decode and drop
                // a step at a time towards it, letting the reading thread in between. A decoder already on the
                // next lap is ahead, wherever the voice is on this one.
                if (laps == feederLaps && position > decoder.nextFrame && position < stream.frames)
                {
                    decoder.SkipTo(Math.Min(position, decoder.nextFrame + SkipStepFrames), chunk);
                    return true;
                }
                if (decoder.nextFrame >= stream.frames)
                {
                    if (!loop) return false;
                    // The next lap: a decoder back at the head's end.
                    decoder.Dispose();
                    decoder = stream.TakeDecoder(chunk);
                    feederLaps++;
                }
                var start = decoder.nextFrame;
                var length = (int)Math.Min(ChunkFrames, stream.frames - start);
                decoder.Read(chunk.AsSpan(0, length * 2));
                if (decoder.ranShort) stream.Fail("the audio ends before its declared length");
                chunkStarts[slot] = start;
                chunkLengths[slot] = length;
                Volatile.Write(ref produced, produced + 1);
                return true;
            }
            catch (Exception e)
            {
                stream.Fail(e.Message);
                return false;
            }
        }
    }
}
