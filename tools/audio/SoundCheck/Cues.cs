using System.Globalization;

namespace Ragbrawl.SoundCheck;

/// <summary>One sound the game started, from the side file <c>--audio-out</c> writes beside its WAV.</summary>
public sealed record Cue(long Sample, string Name, bool Blow, long Frames, double Pan)
{
    /// <summary>
    /// Reads the side file: a header line, then one tab-separated line a sound with at least the columns
    /// <c>sample</c>, <c>name</c>, <c>blow</c>, <c>frames</c> and <c>pan</c>, found by name.
    /// </summary>
    public static List<Cue> Read(string path)
    {
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0) throw new InvalidDataException($"{path}: empty");
        var header = lines[0].Split('\t');
        int Column(string name) =>
            Array.IndexOf(header, name) is var i and >= 0 ? i : throw new InvalidDataException($"{path}: no column '{name}'");
        int sample = Column("sample"), name = Column("name"), blow = Column("blow"), frames = Column("frames"), pan = Column("pan");
        var cues = new List<Cue>();
        for (int l = 1; l < lines.Length; l++)
        {
            if (lines[l].Length == 0) continue;
            var f = lines[l].Split('\t');
            if (f.Length < header.Length) throw new InvalidDataException($"{path}:{l + 1}: {f.Length} columns, not {header.Length}");
            try
            {
                cues.Add(new Cue(long.Parse(f[sample], CultureInfo.InvariantCulture), f[name], f[blow] == "1",
                    long.Parse(f[frames], CultureInfo.InvariantCulture), double.Parse(f[pan], CultureInfo.InvariantCulture)));
            }
            catch (FormatException e)
            {
                throw new InvalidDataException($"{path}:{l + 1}: {e.Message}");
            }
        }
        return cues;
    }
}
