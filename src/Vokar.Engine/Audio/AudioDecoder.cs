using System.Buffers.Binary;
using NVorbis;

namespace Vokar.Engine.Audio;

/// <summary>
/// Turns sound files into clips: RIFF WAVE (8, 16, 24 and 32-bit integer PCM and 32-bit float, mono or
/// stereo) and Ogg Vorbis. A file that cannot be read gives null and one log line saying why.
/// </summary>
public static class AudioDecoder
{
    private const int WaveFormatPcm = 1;
    private const int WaveFormatFloat = 3;
    private const int WaveFormatExtensible = 0xFFFE;

    /// <summary>Reads and decodes a sound file, choosing the format from its first bytes.</summary>
    public static AudioClip? Load(string path, Logger? log)
    {
        var bytes = ReadFile(path, log);
        return bytes == null ? null : Decode(bytes, Path.GetFileNameWithoutExtension(path), log);
    }

    /// <summary>
    /// Reads a sound file for playing as a stream (music): an Ogg Vorbis file becomes a clip decoded as it
    /// plays, anything else is decoded whole as by <see cref="Load"/>.
    /// </summary>
    public static AudioClip? LoadStreamed(string path, Logger? log)
    {
        var bytes = ReadFile(path, log);
        return bytes == null ? null : OpenStreamed(bytes, Path.GetFileNameWithoutExtension(path), log);
    }

    /// <summary>As <see cref="LoadStreamed"/> for bytes in memory (the clip keeps the array: do not change it).</summary>
    public static AudioClip? OpenStreamed(byte[] bytes, string name, Logger? log)
    {
        if (!IsOgg(bytes)) return Decode(bytes, name, log);
        try
        {
            return AudioClip.Streamed(OggStream.Open(bytes, name, log));
        }
        catch (Exception e)
        {
            // Damaged input surfaces from NVorbis as almost any exception type.
            log?.Error($"Sound '{name}' is not a usable Ogg Vorbis file: {e.Message}");
            return null;
        }
    }

    private static byte[]? ReadFile(string path, Logger? log)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log?.Error($"Sound file {path} could not be read: {e.Message}");
            return null;
        }
    }

    private static bool IsOgg(byte[] bytes) => bytes.Length >= 4 && bytes[0] == 'O' && bytes[1] == 'g' && bytes[2] == 'g' && bytes[3] == 'S';

    // What NVorbis throws on damaged input.
    private static bool IsDecodeFailure(Exception e) =>
        e is InvalidDataException or ArgumentException or IOException or InvalidOperationException
            or IndexOutOfRangeException or NotSupportedException or EndOfStreamException;

    /// <summary>Decodes WAV or Ogg Vorbis bytes, recognised by their signature.</summary>
    public static AudioClip? Decode(byte[] bytes, string name, Logger? log)
    {
        if (bytes.Length >= 4 && bytes[0] == 'R' && bytes[1] == 'I' && bytes[2] == 'F' && bytes[3] == 'F') return DecodeWav(bytes, name, log);
        if (IsOgg(bytes)) return DecodeOgg(bytes, name, log);
        log?.Error($"Sound '{name}' is neither a WAV nor an Ogg Vorbis file.");
        return null;
    }

    /// <summary>Decodes a RIFF WAVE file; null (logged) when it is malformed or of an unsupported kind.</summary>
    public static AudioClip? DecodeWav(byte[] bytes, string name, Logger? log)
    {
        var reason = TryReadWav(bytes, out var samples, out var channels, out var rate);
        if (reason != null)
        {
            log?.Error($"Sound '{name}' is not a usable WAV file: {reason}.");
            return null;
        }
        return AudioClip.Create(name, samples, channels, rate);
    }

    private static string? TryReadWav(byte[] b, out float[] samples, out int channels, out int rate)
    {
        samples = [];
        channels = 0;
        rate = 0;
        if (b.Length < 12 || !Tag(b, 0, "RIFF") || !Tag(b, 8, "WAVE")) return "no RIFF WAVE header";
        int format = -1, bits = 0, blockAlign = 0;
        int dataOffset = -1, dataLength = 0;
        var pos = 12;
        while (pos + 8 <= b.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos + 4));
            var body = pos + 8;
            if (Tag(b, pos, "fmt "))
            {
                if (size < 16 || body + 16 > b.Length) return "the format chunk is too short";
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 2));
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(body + 4)));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 12));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 14));
                // The extensible header carries the real format in the first two bytes of its sub-format GUID.
                if (format == WaveFormatExtensible)
                {
                    if (size < 40 || body + 26 > b.Length) return "the extensible format chunk is too short";
                    format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 24));
                }
            }
            else if (Tag(b, pos, "data"))
            {
                dataOffset = body;
                // Streamed recorders leave the size at its maximum; take what the file really holds.
                dataLength = (int)Math.Min(size, (uint)Math.Max(0, b.Length - body));
                break;
            }
            var next = body + (long)size + (size & 1);
            if (next > b.Length) break;
            pos = (int)next;
        }
        if (format < 0) return "there is no format chunk";
        if (dataOffset < 0) return "there is no data chunk";
        if (channels is < 1 or > 2) return $"{channels} channels (only mono and stereo are supported)";
        if (rate is < 1000 or > 384000) return $"a sample rate of {rate} Hz";
        var isFloat = format == WaveFormatFloat;
        if (format != WaveFormatPcm && !isFloat) return $"sample format {format} (only PCM and float are supported)";
        if (isFloat ? bits != 32 : bits is not (8 or 16 or 24 or 32)) return $"{bits}-bit {(isFloat ? "float" : "PCM")} samples";
        var bytesPerSample = bits / 8;
        if (blockAlign != bytesPerSample * channels) return $"a block size of {blockAlign} bytes for {channels} x {bits}-bit samples";
        var count = dataLength / bytesPerSample / channels * channels;
        samples = new float[count];
        var data = b.AsSpan(dataOffset, dataLength);
        for (var i = 0; i < count; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            samples[i] = bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[2] << 24 | s[1] << 16 | s[0] << 8) >> 8) / 8388608f,
                _ when isFloat => Sanitize(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return null;
    }

    // NaN or infinite samples would poison the whole mix.
    private static float Sanitize(float v) => float.IsFinite(v) ? v : 0f;

    private static bool Tag(byte[] b, int at, string tag) =>
        at + 4 <= b.Length && b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];

    /// <summary>Decodes an Ogg Vorbis file; null (logged) when it cannot be decoded.</summary>
    public static AudioClip? DecodeOgg(byte[] bytes, string name, Logger? log)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            var channels = reader.Channels;
            var rate = reader.SampleRate;
            if (channels is < 1 or > 2)
            {
                log?.Error($"Sound '{name}' has {channels} channels; only mono and stereo are supported.");
                return null;
            }
            // Decoded straight to 16-bit samples: a float copy of a whole music track would double the
            // memory it takes while it loads.
            var pcm = new short[reader.TotalSamples > 0 ? (int)Math.Min(reader.TotalSamples * channels, 1 << 24) : 1 << 16];
            var count = 0;
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                if (count + read > pcm.Length) Array.Resize(ref pcm, Math.Max(pcm.Length * 2, count + read));
                for (var i = 0; i < read; i++) pcm[count++] = AudioClip.ToPcm(buffer[i]);
            }
            if (count == 0)
            {
                log?.Error($"Sound '{name}' holds no Vorbis audio.");
                return null;
            }
            if (count != pcm.Length) Array.Resize(ref pcm, count);
            return AudioClip.FromPcm(name, pcm, channels, rate);
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            log?.Error($"Sound '{name}' is not a usable Ogg Vorbis file: {e.Message}");
            return null;
        }
    }
}
