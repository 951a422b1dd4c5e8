namespace Vokar.Engine.Audio;

/// <summary>
/// The encoded side of a streamed clip: the Ogg Vorbis bytes, the first <see cref="HeadFrames"/> frames kept
/// decoded, and, until a voice takes it, the decoder that read them, parked just after them. A decoder holds
/// some 700 KB (its code books and tables), so only one is kept per playing voice: at the end of a lap the
/// voice's feeder lets it go and parks a new one after the head, on its own thread, while the voice plays
/// the head. Shared by every voice of the clip.
/// </summary>
internal sealed class OggStream
{
    /// <summary>Frames kept decoded from the start of the clip (some 190 ms).</summary>
    public const int HeadFrames = 8192;

    private readonly byte[] bytes;
    private readonly Logger? log;
    private OggStreamDecoder? spare;
    private int failedFlag;

    private OggStream(byte[] bytes, string name, Logger? log, OggStreamDecoder first)
    {
        this.bytes = bytes;
        this.name = name;
        this.log = log;
        sourceChannels = first.channels;
        sourceSampleRate = first.sampleRate;
        frames = first.frames;
        head = new short[Math.Min(HeadFrames, frames) * 2];
        first.Read(head);
        spare = first;
    }

    public string name { get; }

    /// <summary>The first frames of the clip, decoded (interleaved stereo).</summary>
    public short[] head { get; }

    public int headFrames => head.Length / 2;

    /// <summary>Clip frames of the whole stream.</summary>
    public int frames { get; }

    public int sourceChannels { get; }

    public int sourceSampleRate { get; }

    /// <summary>The encoded bytes, for a whole decode on request.</summary>
    public byte[] encoded => bytes;

    /// <summary>True once decoding failed: every voice of the clip then stops.</summary>
    public bool failed => Volatile.Read(ref failedFlag) != 0;

    /// <summary>
    /// Opens the bytes and decodes the head; throws what the decoder throws, or InvalidDataException when the
    /// stream is of a kind the mixer cannot play.
    /// </summary>
    public static OggStream Open(byte[] bytes, string name, Logger? log)
    {
        var first = new OggStreamDecoder(bytes);
        if (first.channels is < 1 or > 2) throw new InvalidDataException($"{first.channels} channels (only mono and stereo are supported)");
        if (first.sampleRate is < 1000 or > 384000) throw new InvalidDataException($"a sample rate of {first.sampleRate} Hz");
        if (first.frames <= 0) throw new InvalidDataException("it declares no length");
        return new OggStream(bytes, name, log, first);
    }

    /// <summary>A decoder whose next frame is <see cref="headFrames"/>: the parked spare when there is one, else one made here.</summary>
    public OggStreamDecoder TakeDecoder(Span<short> scratch) => Interlocked.Exchange(ref spare, null) ?? Parked(scratch);

    private OggStreamDecoder Parked(Span<short> scratch)
    {
        var decoder = new OggStreamDecoder(bytes);
        decoder.SkipTo(headFrames, scratch);
        return decoder;
    }

    /// <summary>Marks the stream failed; the first failure is logged, later ones are not.</summary>
    public void Fail(string why)
    {
        if (Interlocked.Exchange(ref failedFlag, 1) == 0) log?.Error($"Music '{name}' could not be decoded further ({why}); it stops.");
    }
}
