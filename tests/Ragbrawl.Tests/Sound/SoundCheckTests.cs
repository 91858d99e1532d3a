using Ragbrawl.SoundCheck;

namespace Ragbrawl.Tests.Sound;

/// <summary>The sound check's measures against signals whose figures are known.</summary>
public sealed class SoundCheckTests
{
    private const int Rate = 44100;

    private static double[] Sine(double hz, double amplitude, double seconds, double phase = 0) =>
        Enumerable.Range(0, (int)(seconds * Rate)).Select(i => amplitude * Math.Sin(2 * Math.PI * hz * i / Rate + phase)).ToArray();

    [Theory]
    [InlineData(1, -3.01)] // a full-scale 997 Hz sine in one channel: the standard's own reference
    [InlineData(2, 0.0)] // the same in both: twice the power
    public void A_full_scale_sine_near_1_kHz_reads_as_the_standard_says(int channels, double lufs)
    {
        var sine = Sine(997, 1.0, 5);
        var planar = Enumerable.Repeat(sine, channels).ToArray();
        Assert.Equal(lufs, Loudness.Integrated(planar, Rate), 1);
        // 20 dB down is 20 LU down.
        var quieter = planar.Select(c => c.Select(x => x * 0.1).ToArray()).ToArray();
        Assert.Equal(lufs - 20, Loudness.Integrated(quieter, Rate), 1);
    }

    [Fact]
    public void Silence_and_quiet_stretches_are_gated_out_of_the_integrated_loudness()
    {
        // Ten seconds at −20 LUFS, ten of silence and ten at −50: the silence is under the absolute gate, the
        // quiet stretch under the relative one, so the whole reads as its loud part.
        var loud = Sine(997, 0.1, 10);
        var quiet = Sine(997, 0.1 * Math.Pow(10, -30 / 20.0), 10);
        var all = loud.Concat(new double[10 * Rate]).Concat(quiet).ToArray();
        // (The blocks across the edges of the loud part pull it down by a few hundredths.)
        Assert.InRange(Loudness.Integrated([all, all], Rate), -20.1, -19.95);
        Assert.Equal(double.NegativeInfinity, Loudness.Integrated([new double[Rate], new double[Rate]], Rate));
    }

    [Fact]
    public void The_true_peak_finds_the_wave_between_samples_that_the_samples_miss()
    {
        // A quarter of the rate, a quarter turn off: every sample at 0.707 of the peak.
        var sine = Sine(Rate / 4.0, 1.0, 0.5, Math.PI / 4);
        Assert.Equal(-3.0, TruePeak.Db(sine.Max(Math.Abs)), 1);
        Assert.Equal(0.0, TruePeak.Db(TruePeak.Of([sine])), 0);
        // An ordinary tone: its samples already hold the peak.
        Assert.Equal(-6.0, TruePeak.Db(TruePeak.Of([Sine(440, 0.5, 0.5)])), 1);
    }

    [Fact]
    public void The_share_above_a_frequency_splits_a_stretch_s_energy_where_it_lies()
    {
        // Equal amplitudes, equal power: half above 1 kHz. A tenth the amplitude above: a hundredth the power.
        var low = Sine(100, 0.5, 0.15);
        var high = Sine(3000, 0.5, 0.15);
        var mix = low.Zip(high, (a, b) => a + b).ToArray();
        Assert.Equal(0.5, Spectrum.ShareAbove([mix], 0, mix.Length, 1000, Rate), 2);
        var faint = low.Zip(high, (a, b) => a + 0.1 * b).ToArray();
        Assert.Equal(1 / 101.0, Spectrum.ShareAbove([faint], 0, faint.Length, 1000, Rate), 2);
    }

    [Fact]
    public void A_blow_over_the_music_is_measured_from_the_music_alone_before_it_through_a_speaker_s_high_pass()
    {
        // Two seconds of "music": a loud 60 Hz hum a phone cannot play and a faint 1 kHz tone it can; then a
        // "blow", a 2 kHz burst 20 dB over the tone; a second effect before it is left out of the music's level.
        int n = 3 * Rate;
        var left = new double[n];
        for (int i = 0; i < n; i++) left[i] = 0.5 * Math.Sin(2 * Math.PI * 60 * i / Rate) + 0.01 * Math.Sin(2 * Math.PI * 1000 * i / Rate);
        int at = 2 * Rate;
        for (int i = at; i < at + Rate / 5; i++) left[i] += 0.1 * Math.Sin(2 * Math.PI * 2000 * i / Rate);
        for (int i = Rate / 2; i < Rate; i++) left[i] += 0.3 * Math.Sin(2 * Math.PI * 1500 * i / Rate);
        Cue[] cues =
        [
            new(Rate / 2, "Swish", false, Rate / 2, 0),
            new(at, "Punch", true, Rate / 5, 0),
        ];
        var report = Report.Measure([left, left], Rate, cues);
        var blow = Assert.Single(report.Blows!);
        Assert.Equal("Punch", blow.Cue.Name);
        // 20 dB over the tone, less the little of the hum that the high-pass lets by; with the hum counted, or
        // the other effect, it would read far lower.
        Assert.InRange(blow.OverMusicDb, 18.5, 20.5);
        // In the mix as it is, the hum under the burst keeps most of the energy below 1 kHz.
        Assert.InRange(blow.ShareAbove1k, 0.03, 0.05);
    }
}
