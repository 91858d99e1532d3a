namespace Ragbrawl.SoundCheck;

/// <summary>
/// The true peak (BS.1770-4, annex 2): the signal interpolated to four times its rate by a windowed-sinc filter
/// (24 taps a phase, Blackman–Harris window), and the largest magnitude of the samples and the points between
/// them. A sample peak misses the overs that a converter makes between samples.
/// </summary>
public static class TruePeak
{
    public const int Factor = 4;
    public const int TapsPerPhase = 24;

    private static readonly double[][] s_phases = Phases();

    /// <summary>The largest magnitude, interpolated, over every channel.</summary>
    public static double Of(double[][] channels)
    {
        double peak = 0;
        int half = TapsPerPhase / 2;
        foreach (var x in channels)
        {
            for (int n = 0; n < x.Length; n++)
            {
                peak = Math.Max(peak, Math.Abs(x[n]));
                for (int p = 1; p < Factor; p++)
                {
                    // The point p/Factor of the way from sample n to sample n + 1.
                    var h = s_phases[p];
                    double y = 0;
                    for (int t = 0; t < TapsPerPhase; t++)
                    {
                        int i = n + half - t;
                        if ((uint)i < (uint)x.Length) y += h[t] * x[i];
                    }
                    peak = Math.Max(peak, Math.Abs(y));
                }
            }
        }
        return peak;
    }

    public static double Db(double peak) => peak > 0 ? 20.0 * Math.Log10(peak) : double.NegativeInfinity;

    // Phase p weighs sample n + half − t by the sinc at distance (half − t − p/Factor), windowed and normalised.
    private static double[][] Phases()
    {
        var phases = new double[Factor][];
        int half = TapsPerPhase / 2;
        for (int p = 0; p < Factor; p++)
        {
            var h = new double[TapsPerPhase];
            double sum = 0;
            for (int t = 0; t < TapsPerPhase; t++)
            {
                double d = half - t - p / (double)Factor; // distance from the point, in samples
                double sinc = Math.Abs(d) < 1e-12 ? 1.0 : Math.Sin(Math.PI * d) / (Math.PI * d);
                double w = Window((d + half) / (2.0 * half));
                h[t] = sinc * w;
                sum += h[t];
            }
            for (int t = 0; t < TapsPerPhase; t++) h[t] /= sum;
            phases[p] = h;
        }
        return phases;
    }

    // Blackman–Harris over [0, 1].
    private static double Window(double u)
    {
        if (u <= 0 || u >= 1) return 0;
        double a = 2 * Math.PI * u;
        return 0.35875 - 0.48829 * Math.Cos(a) + 0.14128 * Math.Cos(2 * a) - 0.01168 * Math.Cos(3 * a);
    }
}
