using System.Numerics;

namespace Ragbrawl.SoundCheck;

/// <summary>How a stretch of sound's energy lies across frequency.</summary>
public static class Spectrum
{
    /// <summary>
    /// The share (0 to 1) of the energy of <paramref name="count"/> samples from <paramref name="start"/>, over
    /// every channel, that lies above <paramref name="frequency"/>: the stretch as it stands (no window, so
    /// every sample counts alike), zero-padded to a power of two and transformed.
    /// </summary>
    public static double ShareAbove(double[][] channels, int start, int count, double frequency, int rate)
    {
        int n = 1;
        while (n < count) n <<= 1;
        double above = 0, all = 0;
        var bins = new Complex[n];
        foreach (var x in channels)
        {
            Array.Clear(bins);
            for (int i = 0; i < count && start + i < x.Length; i++) bins[i] = x[start + i];
            Fft(bins);
            // Both halves of the spectrum: bin k and bin n − k are the same frequency.
            for (int k = 0; k < n; k++)
            {
                double hz = Math.Min(k, n - k) * (double)rate / n;
                double e = bins[k].Real * bins[k].Real + bins[k].Imaginary * bins[k].Imaginary;
                all += e;
                if (hz > frequency) above += e;
            }
        }
        return all > 0 ? above / all : 0;
    }

    /// <summary>In place, radix 2; the length is a power of two.</summary>
    public static void Fft(Complex[] a)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            var w = new Complex(Math.Cos(angle), Math.Sin(angle));
            for (int i = 0; i < n; i += len)
            {
                var turn = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * turn;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    turn *= w;
                }
            }
        }
    }
}
