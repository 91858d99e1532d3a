namespace Ragbrawl.SoundCheck;

/// <summary>One second-order section in double precision (direct form I), with its own state.</summary>
public sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
{
    private double _x1, _x2, _y1, _y2;

    public double Next(double x)
    {
        double y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    /// <summary>A Butterworth-style high-pass section at <paramref name="frequency"/> with quality <paramref name="q"/>.</summary>
    public static Biquad HighPass(double frequency, double q, int rate)
    {
        double k = Math.Tan(Math.PI * frequency / rate);
        double norm = 1.0 / (1.0 + k / q + k * k);
        return new Biquad(norm, -2.0 * norm, norm, 2.0 * (k * k - 1.0) * norm, (1.0 - k / q + k * k) * norm);
    }

    /// <summary>Four poles of Butterworth high-pass (24 dB an octave) as two sections.</summary>
    public static Biquad[] HighPass4(double frequency, int rate) =>
        [HighPass(frequency, 0.54119610, rate), HighPass(frequency, 1.30656296, rate)];

    public static double Run(Biquad[] chain, double x)
    {
        foreach (var section in chain) x = section.Next(x);
        return x;
    }
}
