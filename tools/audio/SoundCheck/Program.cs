using Ragbrawl.Engine.Audio;
using Ragbrawl.SoundCheck;

// dotnet run -c Release --project tools/audio/SoundCheck -- FILE.wav [--cues FILE.sounds.tsv]
// The figures of a mix the game wrote with --audio-out; the side file beside it names the blows.
// Exit code 0: every aim met; 1: one missed (or a file with sound where silence was asked: --silent); 2: unreadable.
if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: SoundCheck FILE.wav [--cues FILE.sounds.tsv] [--silent]");
    return args.Length == 0 ? 2 : 0;
}
string wavPath = args[0];
string? cuesPath = null;
bool silent = false;
for (int i = 1; i < args.Length; i++)
{
    if (args[i] == "--cues" && i + 1 < args.Length) cuesPath = args[++i];
    else if (args[i] == "--silent") silent = true;
    else
    {
        Console.Error.WriteLine($"soundcheck: unknown option '{args[i]}'");
        return 2;
    }
}
cuesPath ??= SoundCueWriter.PathFor(wavPath);
try
{
    var wav = WavContent.Read(wavPath);
    var cues = File.Exists(cuesPath) ? Cue.Read(cuesPath) : null;
    var report = Report.Measure(SideFile.Planar(wav), wav.SampleRate, cues);
    Console.Write(report.Text());
    if (silent) return report.Silent ? 0 : 1;
    return report.LoudnessMet && report.PeakMet && (report.Blows is null || report.BlowsMet) ? 0 : 1;
}
catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"soundcheck: {e.Message}");
    return 2;
}

namespace Ragbrawl.SoundCheck
{
    public static class SideFile
    {
        /// <summary>The file's interleaved 16-bit samples as one array a channel, in [−1, 1].</summary>
        public static double[][] Planar(WavContent wav)
        {
            int channels = Math.Max(1, wav.Channels);
            int frames = wav.Samples.Length / channels;
            var planar = new double[channels][];
            for (int c = 0; c < channels; c++)
            {
                planar[c] = new double[frames];
                for (int i = 0; i < frames; i++) planar[c][i] = wav.Samples[i * channels + c] / 32768.0;
            }
            return planar;
        }
    }
}
