/*
 * Runs the game headless with --audio-out and checks the WAV file and the cue list written beside
 * it. Fixed seeds make runs comparable, so files can be matched byte for byte and level results
 * line by line. One test passes the file and its cues on to the sound check's own Report, and the
 * last covers paths that cannot be written. Everything goes into a temporary folder that Dispose
 * deletes.
 */
using Ragbrawl.Cli;
using Ragbrawl.Engine.Audio;
using Ragbrawl.SoundCheck;
using Ragbrawl.Tests.Support;

namespace Ragbrawl.Tests.Startup;

/// <summary>The game's sound mixed into a file by a headless run of the built-in player, and <c>--mute</c>.</summary>
public sealed class AudioOutTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ragbrawl-audio-out-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// Keeps just the lines that tell how the levels went. The closing audio line and other output
    /// are left out, so a muted run can be compared with one that has sound.
    /// </summary>
    private static IEnumerable<string> Results(AppRun run) =>
        run.Output.Split('\n').Where(l => l.StartsWith("level ", StringComparison.Ordinal) || l.StartsWith("won ", StringComparison.Ordinal));

    [Fact]
    public void A_seeded_run_mixes_the_same_stereo_file_every_time_lists_its_sounds_beside_it_and_mute_plays_the_same_in_silence()
    {
        string a = Path.Combine(_folder, "a.wav"), b = Path.Combine(_folder, "b.wav"), quiet = Path.Combine(_folder, "quiet.wav");
        var first = AppRun.Start("--headless", "--autoplay", "--levels", "1", "--seed", "1", "--audio-out", a);
        var second = AppRun.Start("--headless", "--autoplay", "--levels", "1", "--seed", "1", "--audio-out", b);
        var muted = AppRun.Start("--headless", "--autoplay", "--levels", "1", "--seed", "1", "--mute", "--audio-out", quiet);

        Assert.Equal(AppCommand.Ok, first.ExitCode);
        var wav = WavContent.Read(a);
        Assert.Equal((44100, 2, 16), (wav.SampleRate, wav.Channels, wav.BitsPerSample));
        // The closing line gives the run's real time beside the file's length.
        var closing = first.Output.TrimEnd().Split('\n')[^1];
        Assert.StartsWith("ragbrawl: audio ", closing);
        // Takes the number that follows "of sound for" in the closing line. The invariant culture
        // keeps a decimal point readable on a machine whose own culture uses a comma.
        double real = double.Parse(closing.Split(" s of sound for ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        // A tolerance of 5% either way: for a run of 40 seconds the file may last from 38 to 42.
        Assert.InRange(wav.Seconds, real * 0.95, real * 1.05);
        // Dividing by 32768 scales 16-bit samples to the range from -1 to 1, so the limit of 0.01
        // below is an average level of about 328 steps. A file that is silent or nearly so fails.
        double rms = Math.Sqrt(wav.Samples.Average(s => (double)s * s)) / 32768.0;
        Assert.True(rms > 0.01, $"rms {rms}");
        // Fewer than one sample in a thousand may sit at full scale, which limits clipping. The
        // cast to int comes first because -32768 has no positive counterpart in 16 bits.
        Assert.True(wav.Samples.Count(s => Math.Abs((int)s) >= 32767) < wav.Samples.Length / 1000);
        // Not one channel twice: the sounds stand in places.
        Assert.Contains(Enumerable.Range(0, wav.Samples.Length / 2), i => wav.Samples[2 * i] != wav.Samples[2 * i + 1]);

        // Compares whole files, so the header and every sample must match, and on the next line
        // the cue lists too.
        Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));
        Assert.Equal(File.ReadAllBytes(SoundCueWriter.PathFor(a)), File.ReadAllBytes(SoundCueWriter.PathFor(b)));
        // Sound on or off, the seed plays the same game; muted, every sample of its file is zero and it starts no sound.
        Assert.Equal(Results(first), Results(muted));
        // Exactly one "won" line also proves that the comparison above was not between two empty
        // lists.
        Assert.Single(Results(first), l => l.StartsWith("won ", StringComparison.Ordinal));
        var silence = WavContent.Read(quiet);
        // Muting must not shorten the file: it has as many samples as the run with sound.
        Assert.Equal(wav.Samples.Length, silence.Samples.Length);
        Assert.All(silence.Samples, s => Assert.Equal(0, s));
        Assert.Empty(Cue.Read(SoundCueWriter.PathFor(quiet)));
    }

    [Fact]
    public void The_sound_check_finds_the_blows_of_a_run_each_bright_and_over_the_music_and_the_mix_under_its_true_peak()
    {
        string path = Path.Combine(_folder, "fight.wav");
        Assert.Equal(AppCommand.Ok, AppRun.Start("--headless", "--autoplay", "--levels", "1", "--seed", "1", "--audio-out", path).ExitCode);
        var cues = Cue.Read(SoundCueWriter.PathFor(path));
        var wav = WavContent.Read(path);
        // Planar splits the interleaved samples into channels, the form in which Report.Measure
        // takes them; the cues tell it where the blows are.
        var report = Report.Measure(SideFile.Planar(wav), wav.SampleRate, cues);

        // The built-in player wins level 1 with a few blows, each a blow's sound, each inside the file.
        var blows = cues.Where(c => c.Blow).ToList();
        Assert.InRange(blows.Count, 2, 20);
        Assert.All(blows, c => Assert.Contains(c.Name, Core.Feedback.SoundNames.Blows));
        // The samples are interleaved in two channels, so half their count is the file's length in
        // the unit of cue positions. A cue at the very end is still accepted.
        Assert.All(cues, c => Assert.InRange(c.Sample, 0, wav.Samples.Length / 2));
        // No blow may drop out of the report; otherwise BlowsMet could hold for just some of them.
        Assert.Equal(blows.Count, report.Blows!.Count);
        Assert.True(report.PeakMet, $"true peak {report.TruePeakDb:0.0} dBTP");
        Assert.True(report.BlowsMet, report.Text());
        Assert.InRange(report.IntegratedLufs, -21, -15);
    }

    [Theory]
    [InlineData("no-such-folder/x.wav")]
    [InlineData("a-folder.wav")] // a folder of that name is there
    public void A_file_that_cannot_be_written_is_one_line_and_exit_code_2_before_the_game_starts_and_leaves_no_log(string relative)
    {
        Directory.CreateDirectory(Path.Combine(_folder, "a-folder.wav"));
        string path = Path.Combine(_folder, relative);
        string data = Directory.CreateDirectory(Path.Combine(_folder, "data")).FullName;
        // The data folder is named and empty, so anything the refused start writes there shows up
        // in the check below.
        var run = AppRun.Start("--headless", "--frames", "5", "--audio-out", path, "--data-dir", data);

        Assert.Equal(AppCommand.BadOptions, run.ExitCode);
        Assert.Empty(Directory.EnumerateFileSystemEntries(data));
        var line = Assert.Single(run.Error.TrimEnd().Split('\n'));
        Assert.Contains("--audio-out cannot write", line);
        // The game prints no "ran " line, which shows that the refusal came before any frames were
        // played.
        Assert.DoesNotContain("ran ", run.Output);
        Assert.False(run.ShowsStackTrace, run.All);
    }
}
