using System.Numerics;

namespace Vokar.Window.Tests;

/// <summary>
/// Finds where a short piece of sound sits in a longer one: normalized cross-correlation through the FFT,
/// so a piece is found whatever its gain and whatever else is mixed over it, as long as it dominates.
/// </summary>
public sealed class SignalMatch
{
    private readonly double[] signal;
    private readonly double[] energy; // prefix sums of squares
    private readonly Complex[] spectrum;
    private readonly int size;

    /// <param name="signal">The longer sound (mono).</param>
    /// <param name="longestPiece">The longest piece that will be looked for.</param>
    public SignalMatch(double[] signal, int longestPiece)
    {
        this.signal = signal;
        energy = new double[signal.Length + 1];
        for (var i = 0; i < signal.Length; i++) energy[i + 1] = energy[i] + signal[i] * signal[i];
        size = 1;
        while (size < signal.Length + longestPiece) size <<= 1;
        spectrum = new Complex[size];
        for (var i = 0; i < signal.Length; i++) spectrum[i] = signal[i];
        Fft(spectrum, inverse: false);
    }

    /// <summary>The normalized correlation of the piece at every start in [from, to) of the signal (-1..1).</summary>
    public double[] Correlate(ReadOnlySpan<double> piece, int from = 0, int to = int.MaxValue)
    {
        to = Math.Min(to, signal.Length - piece.Length + 1);
        from = Math.Max(0, from);
        var p = new Complex[size];
        double pieceEnergy = 0;
        for (var i = 0; i < piece.Length; i++)
        {
            p[i] = piece[i];
            pieceEnergy += piece[i] * piece[i];
        }
        Fft(p, inverse: false);
        for (var i = 0; i < size; i++) p[i] = spectrum[i] * Complex.Conjugate(p[i]);
        Fft(p, inverse: true);
        var result = new double[Math.Max(0, to - from)];
        var norm = Math.Sqrt(pieceEnergy);
        for (var k = from; k < to; k++)
        {
            var local = energy[k + piece.Length] - energy[k];
            result[k - from] = local <= 1e-12 || norm <= 1e-12 ? 0 : p[k].Real / size / (norm * Math.Sqrt(local));
        }
        return result;
    }

    /// <summary>The best start of the piece in [from, to) and its normalized correlation.</summary>
    public (int start, double score) Best(ReadOnlySpan<double> piece, int from = 0, int to = int.MaxValue)
    {
        var c = Correlate(piece, from, to);
        var best = 0;
        for (var i = 1; i < c.Length; i++)
        {
            if (c[i] > c[best]) best = i;
        }
        return c.Length == 0 ? (-1, 0) : (Math.Max(0, from) + best, c[best]);
    }

    private static void Fft(Complex[] a, bool inverse)
    {
        var n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var angle = 2 * Math.PI / len * (inverse ? 1 : -1);
            var wl = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (var i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (var k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * w;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    w *= wl;
                }
            }
        }
    }

    /// <summary>Interleaved stereo to mono (the mean of both sides).</summary>
    public static double[] Mono(ReadOnlySpan<float> stereo)
    {
        var mono = new double[stereo.Length / 2];
        for (var i = 0; i < mono.Length; i++) mono[i] = (stereo[i * 2] + stereo[i * 2 + 1]) * 0.5;
        return mono;
    }

    /// <summary>Converts a mono sound between rates by linear interpolation.</summary>
    public static double[] Resample(double[] mono, int fromRate, int toRate)
    {
        var frames = (int)((long)mono.Length * toRate / fromRate);
        var result = new double[frames];
        var step = fromRate / (double)toRate;
        for (var i = 0; i < frames; i++)
        {
            var pos = i * step;
            var i0 = Math.Min((int)pos, mono.Length - 1);
            var i1 = Math.Min(i0 + 1, mono.Length - 1);
            result[i] = mono[i0] + (mono[i1] - mono[i0]) * (pos - i0);
        }
        return result;
    }
}
