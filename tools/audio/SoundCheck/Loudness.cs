namespace Ragbrawl.SoundCheck;

/// <summary>
/// Programme loudness as ITU-R BS.1770-4 measures it: each channel K-weighted (a high shelf of about +4 dB above
/// 1.5 kHz, then a high-pass near 38 Hz, both made for the file's own rate from their analogue prototypes),
/// mean squares over 400 ms blocks that overlap by 75 %, the blocks gated at −70 LUFS and then 10 LU under the
/// mean of those left, and the rest averaged. Left and right weigh 1; a mono file is its one channel.
/// </summary>
public static class Loudness
{
    public const double AbsoluteGate = -70.0;
    public const double RelativeGate = -10.0;

    /// <summary>The two K-weighting stages for <paramref name="rate"/>.</summary>
    public static Biquad[] KWeighting(int rate)
    {
        // The shelf.
        double f0 = 1681.974450955533, gain = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / rate);
        double vh = Math.Pow(10.0, gain / 20.0);
        double vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1.0 + k / q + k * k;
        var shelf = new Biquad((vh + vb * k / q + k * k) / a0, 2.0 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2.0 * (k * k - 1.0) / a0, (1.0 - k / q + k * k) / a0);
        // The high-pass.
        f0 = 38.13547087602444;
        q = 0.5003270373238773;
        k = Math.Tan(Math.PI * f0 / rate);
        a0 = 1.0 + k / q + k * k;
        var highPass = new Biquad(1.0, -2.0, 1.0, 2.0 * (k * k - 1.0) / a0, (1.0 - k / q + k * k) / a0);
        return [shelf, highPass];
    }

    /// <summary>Integrated loudness in LUFS of planar <paramref name="channels"/> at <paramref name="rate"/>; −∞ for silence.</summary>
    public static double Integrated(double[][] channels, int rate)
    {
        var blocks = BlockPowers(channels, rate);
        double sum = 0;
        int n = 0;
        foreach (double p in blocks)
            if (Lufs(p) > AbsoluteGate)
            {
                sum += p;
                n++;
            }
        if (n == 0) return double.NegativeInfinity;
        double gate = Lufs(sum / n) + RelativeGate;
        sum = 0;
        n = 0;
        foreach (double p in blocks)
            if (Lufs(p) > AbsoluteGate && Lufs(p) > gate)
            {
                sum += p;
                n++;
            }
        return n == 0 ? double.NegativeInfinity : Lufs(sum / n);
    }

    public static double Lufs(double power) => power > 0 ? -0.691 + 10.0 * Math.Log10(power) : double.NegativeInfinity;

    // The K-weighted power of every 400 ms block, a block every 100 ms, summed over the channels.
    private static List<double> BlockPowers(double[][] channels, int rate)
    {
        int step = rate / 10, block = 4 * step;
        int length = channels[0].Length;
        int steps = length / step;
        // The K-weighted energy of each 100 ms step; a block is four of them.
        var energy = new double[steps];
        foreach (var channel in channels)
        {
            var k = KWeighting(rate);
            for (int s = 0; s < steps; s++)
            {
                double e = 0;
                for (int i = s * step; i < (s + 1) * step; i++)
                {
                    double y = Biquad.Run(k, channel[i]);
                    e += y * y;
                }
                energy[s] += e;
            }
        }
        var powers = new List<double>();
        for (int s = 0; s + 4 <= steps; s++) powers.Add((energy[s] + energy[s + 1] + energy[s + 2] + energy[s + 3]) / block);
        return powers;
    }
}
