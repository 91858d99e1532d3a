using System.Runtime.CompilerServices;
using Core.Feedback;
using Ragbrawl.Engine.Audio;
using static Ragbrawl.Content.Sounds.Synth;

namespace Ragbrawl.Content.Sounds;

/// <summary>
/// The two music loops: a calm one for the lobby and the windows, a driving one for the fights. Each is a whole
/// number of bars of a whole number of samples per beat, and every note's tail that runs past the end is
/// written round into the start, so the loop plays on without a seam.
/// </summary>
internal static class MusicLoops
{
    public const float Peak = 0.32f;

    public static readonly Func<SoundClip>[] Recipes = [Lobby, Fight];

    /// <summary>96 beats a minute, four bars of soft keys over a gentle bass, light drums with a shaker, and a bell melody.</summary>
    public static SoundClip Lobby()
    {
        var song = new Song(bpm: 96, bars: 4);
        (int Bass, int[] Chord)[] bars =
        [
            (36, [60, 64, 67, 71]), // C maj7
            (33, [57, 60, 64, 67]), // A min7
            (41, [53, 57, 60, 64]), // F maj7
            (43, [55, 59, 62, 64]), // G6
        ];
        for (int bar = 0; bar < bars.Length; bar++)
        {
            double b = bar * 4;
            var (bass, chord) = bars[bar];
            song.Keys(b, 1.6, chord, 0.22f);
            song.Keys(b + 2.5, 0.6, chord, 0.12f);
            song.Bass(b, 1.5, bass, 0.5f, brightness: 500f);
            song.Bass(b + 2, 0.75, bass + 7, 0.4f, brightness: 500f);
            song.Bass(b + 3, 0.5, bass, 0.35f, brightness: 500f);
            song.Kick(b, 0.45f);
            song.Kick(b + 2, 0.35f);
            song.Snare(b + 1, 0.14f);
            song.Snare(b + 3, 0.16f);
            for (int beat = 0; beat < 4; beat++) song.Hat(b + beat + 0.5, 0.25f, open: false);
            for (int k = 0; k < 8; k++) song.Shaker(b + 0.5 * k + 0.25, 0.12f);
        }
        (double Beat, int Note)[] melody =
        [
            (0.5, 76), (1, 79), (2, 81), (3, 79),
            (4.5, 76), (5, 72), (6, 74), (7, 76),
            (8.5, 77), (9, 76), (10, 72), (11, 69),
            (12.5, 71), (13, 74), (14, 79), (15, 74),
        ];
        foreach (var (beat, note) in melody) song.Bell(beat, note, 0.2f);
        return song.Clip(SoundNames.LobbyMusic);
    }

    /// <summary>
    /// 128 beats a minute in A minor, eight bars: four-on-the-floor drums with a shaker and open hats on top, a round
    /// pumping bass, a soft pad and a bright arpeggio. Its weight lies in the kick and the bass, under what a
    /// phone's speaker plays, so the blows stand clear of it there.
    /// </summary>
    public static SoundClip Fight()
    {
        var song = new Song(bpm: 128, bars: 8);
        (int Bass, int[] Chord)[] bars =
        [
            (45, [57, 60, 64]), // A min
            (41, [57, 60, 65]), // F
            (48, [55, 60, 64]), // C
            (43, [55, 59, 62]), // G
        ];
        for (int bar = 0; bar < 8; bar++)
        {
            double b = bar * 4;
            var (bass, chord) = bars[bar % 4];
            bool second = bar >= 4;
            for (int beat = 0; beat < 4; beat++)
            {
                song.Kick(b + beat, 0.95f);
                song.Hat(b + beat, 0.2f, open: false);
                song.Hat(b + beat + 0.5, 0.45f, open: beat == 3);
            }
            for (int k = 0; k < 16; k++) song.Shaker(b + 0.25 * k, k % 2 == 1 ? 0.3f : 0.15f);
            song.Snare(b + 1, 0.3f);
            song.Snare(b + 3, 0.3f);
            if (bar % 4 == 3)
                for (int k = 1; k < 4; k++) song.Snare(b + 3 + 0.25 * k, 0.1f + 0.05f * k);
            for (int e = 0; e < 8; e++) song.RoundBass(b + 0.5 * e, 0.42, bass + (e % 4 == 3 ? 7 : 0), 0.8f);
            song.Pad(b, 4, chord, 0.035f);
            int[] order = second ? [0, 2, 1, 2, 0, 2, 1, 2] : [0, 1, 2, 1, 0, 1, 2, 1];
            for (int e = 0; e < 8; e++) song.Pluck(b + 0.5 * e, chord[order[e]] + (second && e >= 4 ? 24 : 12), 0.09f);
        }
        return song.Clip(SoundNames.FightMusic);
    }

    /// <summary>
    /// A loop being written: beats are counted from its start, and everything wraps round its end. Each sound
    /// (a drum hit, a note of a given length) is made once and laid down wherever it recurs, as a drum machine
    /// does.
    /// </summary>
    private sealed class Song
    {
        private readonly float[] _samples;
        private readonly int _beat;
        private readonly Dictionary<(string, int, double), float[]> _made = new();

        public Song(int bpm, int bars)
        {
            _beat = (int)Math.Round(60.0 / bpm * Rate);
            _samples = new float[_beat * 4 * bars];
        }

        private int At(double beat) => (int)Math.Round(beat * _beat);

        private double Beats(double beats) => beats * _beat / Rate;

        public void Kick(double beat, float amp) => Put(Made(("kick", 0, 0), () =>
        {
            var n = Buffer(0.4);
            Tone(n, 0, 0.4, t => Glide(t, 150f, 54f, 0.035f), t => Percussive(t, 0.001f, 0.13f));
            Noise(n, 0, 0.02, t => Percussive(t, 0.0003f, 0.003f), new Filter(FilterKind.LowPass, 3000f), 1001, 0.3f);
            return n;
        }), beat, amp);

        public void Snare(double beat, float amp) => Put(Made(("snare", 0, 0), () =>
        {
            var n = Buffer(0.25);
            Noise(n, 0, 0.25, t => Percussive(t, 0.001f, 0.065f), new Filter(FilterKind.BandPass, 1900f, 0.6f), 1002, 1.4f);
            Tone(n, 0, 0.15, t => Glide(t, 210f, 165f, 0.03f), t => Percussive(t, 0.001f, 0.035f), amplitude: 0.5f);
            return n;
        }), beat, amp);

        public void Hat(double beat, float amp, bool open) => Put(Made(("hat", open ? 1 : 0, 0), () =>
        {
            float decay = open ? 0.06f : 0.016f;
            var n = Buffer(decay * 6);
            Noise(n, 0, decay * 6, t => Percussive(t, 0.0005f, decay), new Filter(FilterKind.HighPass, 7500f), open ? 1003u : 1004u);
            return n;
        }), beat, amp);

        public void Shaker(double beat, float amp) => Put(Made(("shaker", 0, 0), () =>
        {
            var n = Buffer(0.09);
            Noise(n, 0, 0.09, t => Percussive(t, 0.004f, 0.014f), new Filter(FilterKind.HighPass, 6000f), 1005, 1f);
            return n;
        }), beat, amp);

        // A bass that is mostly its fundamental, a little of its octave, and a soft edge: round, felt more than heard.
        public void RoundBass(double beat, double beats, int note, float amp) => Put(Made(("round bass", note, beats), () =>
        {
            double length = Beats(beats);
            var n = Buffer(length + 0.05);
            float f = Note(note), len = (float)length;
            Func<float, float> level = t => t < 0.006f ? t / 0.006f : t < len ? 1f - 0.4f * t / len : MathF.Max(0f, 0.6f * (1f - (t - len) / 0.05f));
            Tone(n, 0, length + 0.05, _ => f, level);
            Tone(n, 0, length + 0.05, _ => 2f * f, level, amplitude: 0.25f);
            var edge = Buffer(length + 0.05);
            Tone(edge, 0, length + 0.05, _ => f, level, Wave.Saw, 0.3f);
            new Filter(FilterKind.LowPass, t => Glide(t, 700f, 260f, 0.04f), 0.9f).Apply(edge);
            for (int i = 0; i < n.Length; i++) n[i] += edge[i];
            return n;
        }), beat, amp);

        public void Bass(double beat, double beats, int note, float amp, float brightness) => Put(Made(("bass" + brightness, note, beats), () =>
        {
            double length = Beats(beats);
            var n = Buffer(length + 0.05);
            float f = Note(note), len = (float)length;
            Tone(n, 0, length + 0.05, _ => f, t => t < 0.005f ? t / 0.005f : t < len ? 1f - 0.35f * t / len : MathF.Max(0f, 0.65f * (1f - (t - len) / 0.05f)), Wave.Saw);
            return new Filter(FilterKind.LowPass, t => Glide(t, brightness, 220f, 0.07f), 1.1f).Apply(n);
        }), beat, amp);

        public void Keys(double beat, double beats, int[] chord, float amp)
        {
            foreach (int note in chord)
                Put(Made(("keys", note, beats), () =>
                {
                    double length = Beats(beats) + 0.35;
                    var n = Buffer(length);
                    Partial(n, 0, Note(note), 0.004f, 0.45f, 1f, length: length);
                    Partial(n, 0, 2f * Note(note), 0.003f, 0.2f, 0.25f, length: length);
                    return n;
                }), beat, amp);
        }

        public void Pad(double beat, double beats, int[] chord, float amp)
        {
            foreach (int note in chord)
                Put(Made(("pad", note, beats), () =>
                {
                    double length = Beats(beats);
                    float f = Note(note);
                    var n = Buffer(length);
                    Tone(n, 0, length, _ => f, t => Swell(t, length), Wave.Saw);
                    return new Filter(FilterKind.LowPass, 1200f, 0.7f).Apply(n);
                }), beat, amp);
        }

        public void Pluck(double beat, int note, float amp) => Put(Made(("pluck", note, 0), () =>
        {
            var n = Buffer(0.3);
            float f = Note(note);
            Tone(n, 0, 0.3, _ => f, t => Percussive(t, 0.002f, 0.08f), Wave.Square);
            return new Filter(FilterKind.LowPass, t => Glide(t, 6500f, 1400f, 0.05f), 0.9f).Apply(n);
        }), beat, amp);

        public void Bell(double beat, int note, float amp) => Put(Made(("bell", note, 0), () =>
        {
            var n = Buffer(1.2);
            Partial(n, 0, Note(note), 0.003f, 0.35f, 1f);
            Partial(n, 0, 3f * Note(note), 0.002f, 0.12f, 0.15f);
            return n;
        }), beat, amp);

        public SoundClip Clip(string name) => new(name, Normalize(_samples, Peak), loops: true) { MaxVoices = 1, PitchVariation = 0f, VolumeVariation = 0f };

        private float[] Made((string, int, double) key, Func<float[]> make)
        {
            if (!_made.TryGetValue(key, out var sound)) _made[key] = sound = make();
            return sound;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Put(float[] sound, double beat, float amp)
        {
            int length = _samples.Length;
            int at = At(beat) % length;
            for (int i = 0; i < sound.Length; i++)
            {
                _samples[at] += sound[i] * amp;
                if (++at == length) at = 0;
            }
        }

        // The last few milliseconds of a note fall to nothing, so a cut note does not click.
        private static float Release(float t, double length) => MathF.Min(1f, MathF.Max(0f, (float)(length - t) / 0.03f));

        private static float Swell(float t, double length) => MathF.Min(1f, t / 0.08f) * Release(t, length);
    }
}
