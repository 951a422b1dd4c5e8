/*
 * Assembles complete WAVE files in memory, with header fields that can be made to disagree with
 * the data. Pcm16, Pcm24 and Float32 turn sample values into little-endian bytes, interleaved as
 * the caller lists them; the caller hands those to Build with the format, channels and bits that
 * describe them. Build does not check that they match.
 */
using System.Buffers.Binary;
using System.Text;

namespace Vokar.Engine.Tests.Audio;

/// <summary>Writes small RIFF WAVE files for decoder tests.</summary>
internal static class WavBuilder
{
    public static byte[] Build(int format, int channels, int rate, int bits, byte[] data, int? blockAlign = null, int? declaredDataSize = null, bool extensible = false)
    {
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The total size is unknown until everything is written, so these four bytes are
        // overwritten at the end.
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        // An unrelated chunk first, with an odd size, to prove chunks are walked and padded.
        w.Write(Encoding.ASCII.GetBytes("LIST"));
        w.Write(3);
        // Three content bytes and one pad byte: the declared size of 3 leaves the pad out.
        w.Write(new byte[] { 1, 2, 3, 0 });
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        // 40 is the basic 16 bytes plus the 24 written in the extensible branch below.
        w.Write(extensible ? 40 : 16);
        w.Write((short)(extensible ? 0xFFFE : format));
        w.Write((short)channels);
        w.Write(rate);
        // Stereo at 16 bits gives 2 * 16 / 8 = 4 bytes a frame.
        var align = blockAlign ?? channels * bits / 8;
        w.Write(rate * align);
        w.Write((short)align);
        w.Write((short)bits);
        if (extensible)
        {
            // cbSize, valid bits, channel mask, then the sub-format GUID whose first two bytes are the format.
            w.Write((short)22);
            w.Write((short)bits);
            w.Write(channels == 2 ? 3 : 4);
            w.Write((short)format);
            w.Write(new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 });
        }
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(declaredDataSize ?? data.Length);
        w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out its own tag and size field, 8 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    public static byte[] Pcm16(params short[] samples)
    {
        var b = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), samples[i]);
        return b;
    }

    public static byte[] Pcm24(params int[] samples)
    {
        var b = new byte[samples.Length * 3];
        for (var i = 0; i < samples.Length; i++)
        {
            b[i * 3] = (byte)samples[i];
            b[i * 3 + 1] = (byte)(samples[i] >> 8);
            // Bits above the 24th are dropped, so values must fit -8388608 to 8388607; -1 becomes
            // FF FF FF.
            b[i * 3 + 2] = (byte)(samples[i] >> 16);
        }
        return b;
    }

    public static byte[] Float32(params float[] samples)
    {
        var b = new byte[samples.Length * 4];
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(i * 4), samples[i]);
        return b;
    }
}
