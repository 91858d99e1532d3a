/*
 * Turns decoded channels and an optional list of cues into figures, pass marks and a printable
 * text. Measure is the way in: it scans the raw samples for silence and sample peak, takes the
 * whole-file figures from Loudness and TruePeak, and hands the cues to MeasureBlows. The figures
 * are fixed once it returns; the pass marks and Text only compare and format them. Program prints
 * Text and derives its exit code from the pass marks.
 */
using System.Globalization;
using System.Text;

namespace Ragbrawl.SoundCheck;

/// <summary>One blow's two figures: where its energy lies at first, and how it stands over the music.</summary>
public sealed record BlowFigures(Cue Cue, double ShareAbove1k, double OverMusicDb);

/// <summary>
/// The figures the game's mix is judged by: integrated loudness and true peak over the whole file, and for every
/// blow the side file names, the share of its first 150 ms's energy above 1 kHz, and its level over the music
/// once both are through a 200 Hz high-pass (what a phone's or a laptop's speaker leaves).
/// </summary>
public sealed class Report
{
    /// <summary>
    /// Loudness passes from −20 to −16 LUFS, both ends included. The share is a fraction, so 0.15
    /// is 15 %, and 10 dB over the music is ten times its power.
    /// </summary>
    public const double AimLufs = -18.0, LufsTolerance = 2.0, AimTruePeak = -1.0, AimShare = 0.15, AimOverMusic = 10.0;
    public const double BlowSeconds = 0.15;
    public const double SpeakerHighPass = 200.0;
    public const double ShareFrequency = 1000.0;

    /// <summary>How far before a blow the music's level is taken, from the stretches where no effect sounds.</summary>
    public const double MusicSeconds = 3.0;

    public required int Rate { get; init; }
    public required int Channels { get; init; }
    public required double Seconds { get; init; }
    public required double IntegratedLufs { get; init; }
    public required double TruePeakDb { get; init; }
    public required double SamplePeakDb { get; init; }
    public required long NonZeroSamples { get; init; }
    /// <summary>
    /// Null when no cues were given; empty when cues were given but none was a blow whose window
    /// fits in the file.
    /// </summary>
    public IReadOnlyList<BlowFigures>? Blows { get; init; }

    public bool Silent => NonZeroSamples == 0;

    /// <summary>
    /// Silence measures −∞, infinitely far from the aim, so it misses here although it passes
    /// PeakMet.
    /// </summary>
    public bool LoudnessMet => Math.Abs(IntegratedLufs - AimLufs) <= LufsTolerance;

    public bool PeakMet => TruePeakDb <= AimTruePeak;

    /// <summary>
    /// False for null as well as for an empty list, so a caller that accepts a missing side file
    /// tests Blows for null first, as Program does.
    /// </summary>
    public bool BlowsMet => Blows is { Count: > 0 } b && b.All(x => x.ShareAbove1k >= AimShare && x.OverMusicDb >= AimOverMusic);

    /// <summary>
    /// Needs at least one channel, and all of one length, because the length is read from the
    /// first.
    /// </summary>
    public static Report Measure(double[][] channels, int rate, IReadOnlyList<Cue>? cues)
    {
        long nonZero = 0;
        double samplePeak = 0;
        foreach (var c in channels)
            foreach (double x in c)
            {
                if (x != 0) nonZero++;
                samplePeak = Math.Max(samplePeak, Math.Abs(x));
            }
        return new Report
        {
            Rate = rate,
            Channels = channels.Length,
            Seconds = channels[0].Length / (double)rate,
            IntegratedLufs = Loudness.Integrated(channels, rate),
            TruePeakDb = TruePeak.Db(TruePeak.Of(channels)),
            SamplePeakDb = TruePeak.Db(samplePeak),
            NonZeroSamples = nonZero,
            Blows = cues is null ? null : MeasureBlows(channels, rate, cues),
        };
    }

    private static List<BlowFigures> MeasureBlows(double[][] channels, int rate, IReadOnlyList<Cue> cues)
    {
        int length = channels[0].Length;
        var filtered = new double[channels.Length][];
        for (int c = 0; c < channels.Length; c++)
        {
            // Sections carry state from sample to sample, so each channel needs its own chain.
            // Filtering runs from the start of the file, which lets the filter settle before later
            // windows are read.
            var hp = Biquad.HighPass4(SpeakerHighPass, rate);
            filtered[c] = new double[length];
            for (int i = 0; i < length; i++) filtered[c][i] = Biquad.Run(hp, channels[c][i]);
        }
        // Where any effect sounds: what is left is the music alone.
        var sounding = new int[length + 1];
        foreach (var cue in cues)
        {
            // Marks only the ends of a cue, blow or not: +1 at its start, −1 just past its end,
            // where the extra element takes an end clamped to length. The running sum below is the
            // number sounding: cues over 100–300 and 200–400 give 1, 2, 1, then 0 from 400.
            long from = Math.Clamp(cue.Sample, 0, length), to = Math.Clamp(cue.Sample + cue.Frames, 0, length);
            sounding[from]++;
            sounding[to]--;
        }
        var effects = new bool[length];
        for (int i = 0, depth = 0; i < length; i++)
        {
            depth += sounding[i];
            effects[i] = depth > 0;
        }

        int window = (int)(BlowSeconds * rate);
        var blows = new List<BlowFigures>();
        foreach (var cue in cues)
        {
            // At 48000 Hz the window is 7200 samples; a blow starting later than that before the
            // end is dropped, not measured short. Passing this check also means the sample number
            // fits an int.
            if (!cue.Blow || cue.Sample < 0 || cue.Sample + window > length) continue;
            int at = (int)cue.Sample;
            // The share is taken from the mix as it stands, the two powers from the filtered copy.
            double share = Spectrum.ShareAbove(channels, at, window, ShareFrequency, rate);
            double blow = Power(filtered, at, window, null);
            int back = (int)(MusicSeconds * rate);
            // Reaches back from the blow but stops at the file's start: with back at 144000, a
            // blow at 48000 gives start 0 and count 48000.
            double music = Power(filtered, Math.Max(0, at - back), Math.Min(back, at), effects);
            // The blow's power includes the music under it, so equal powers give 0 dB. With no
            // music power, or with effects covering the whole stretch, the result is +∞, which
            // meets the aim.
            double over = music > 0 ? 10 * Math.Log10(blow / music) : double.PositiveInfinity;
            blows.Add(new BlowFigures(cue, share, over));
        }
        return blows;
    }

    // Mean power over the channels' samples from start, leaving out those marked.
    private static double Power(double[][] channels, int start, int count, bool[]? leaveOut)
    {
        double sum = 0;
        long n = 0;
        for (int i = start; i < start + count; i++)
        {
            if (leaveOut is not null && leaveOut[i]) continue;
            foreach (var c in channels) sum += c[i] * c[i];
            // Counts once per moment, not per channel, so the channels' powers add up; the blow
            // and the music scale alike and their ratio is unaffected.
            n++;
        }
        return n > 0 ? sum / n : 0;
    }

    public string Text()
    {
        var s = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        string Met(bool met) => met ? "met" : "MISSED";
        s.AppendLine(inv, $"{Channels} channel(s), {Rate} Hz, {Seconds:0.0} s");
        if (Silent)
        {
            s.AppendLine("every sample is zero (silent)");
            return s.ToString();
        }
        s.AppendLine(inv, $"not zero: {NonZeroSamples} samples");
        s.AppendLine(inv, $"integrated loudness  {IntegratedLufs,7:0.0} LUFS  (aim {AimLufs} ± {LufsTolerance})  {Met(LoudnessMet)}");
        s.AppendLine(inv, $"true peak            {TruePeakDb,7:0.0} dBTP  (aim at most {AimTruePeak})  {Met(PeakMet)}");
        s.AppendLine(inv, $"sample peak          {SamplePeakDb,7:0.0} dBFS");
        if (Blows is null)
        {
            s.AppendLine("no side file: the blows are not known");
            return s.ToString();
        }
        s.AppendLine(inv, $"blows: {Blows.Count}");
        s.AppendLine("   time s  sound           pan  above 1 kHz  over music (200 Hz high-pass)");
        foreach (var b in Blows)
            s.AppendLine(inv, $"  {b.Cue.Sample / (double)Rate,7:0.000}  {b.Cue.Name,-14} {b.Cue.Pan,5:+0.00;-0.00; 0.00}  {100 * b.ShareAbove1k,8:0} %  {b.OverMusicDb,+8:+0.0;-0.0} dB");
        if (Blows.Count > 0)
        {
            // Min throws on an empty list, hence the guard. The least of each figure decides for
            // all, though the two may come from different blows.
            double share = Blows.Min(b => b.ShareAbove1k), over = Blows.Min(b => b.OverMusicDb);
            s.AppendLine(inv, $"least above 1 kHz    {100 * share,7:0} %     (aim at least {100 * AimShare:0} % each)  {Met(share >= AimShare)}");
            s.AppendLine(inv, $"least over music     {over,7:+0.0;-0.0} dB    (aim at least {AimOverMusic:0} dB each)  {Met(over >= AimOverMusic)}");
        }
        return s.ToString();
    }
}
