using Core.Feedback;
using Ragbrawl.Engine.Audio;
using static Ragbrawl.Content.Sounds.Synth;

namespace Ragbrawl.Content.Sounds;

/// <summary>
/// The game's effects, each a few layers of tone and shaped noise: a low body that gives weight, a short
/// bright layer that gives the moment of contact, and for metal a few ringing partials. All are short, start
/// at once and end in silence; the loudest peak is kept under full scale so the mix has room.
/// </summary>
internal static class SoundEffects
{
    public static readonly Func<SoundClip>[] Recipes =
    [
        Punch, Slash, HammerThud, Gunshot, BulletHit, FighterHurt, BodyFall, StandPick, ButtonTap, GemTick, Victory, Defeat,
        SlowMotionWhoosh,
    ];

    /// <summary>A bare fist or foot: a dull low thump and the slap of the contact.</summary>
    public static SoundClip Punch()
    {
        var s = Buffer(0.24);
        Tone(s, 0, 0.24, t => Glide(t, 170f, 55f, 0.025f), t => Percussive(t, 0.002f, 0.07f), amplitude: 1f);
        Noise(s, 0, 0.06, t => Percussive(t, 0.0005f, 0.016f), new Filter(FilterKind.BandPass, 1500f, 0.8f), 11, 0.9f);
        Noise(s, 0, 0.12, t => Percussive(t, 0.001f, 0.035f), new Filter(FilterKind.LowPass, 420f), 12, 1.2f);
        return Clip(SoundNames.Punch, s, 0.85f, voices: 4);
    }

    /// <summary>A blade: the swish of the swing rising into a thin metallic ring where it bites.</summary>
    public static SoundClip Slash()
    {
        var s = Buffer(0.34);
        Noise(s, 0, 0.14, t => t < 0.06f ? t / 0.06f : MathF.Exp(-(t - 0.06f) / 0.03f),
            new Filter(FilterKind.BandPass, t => 900f * MathF.Pow(6f, Math.Min(1f, t / 0.1f)), 1.6f), 21, 1.1f);
        const double bite = 0.055;
        Noise(s, bite, 0.05, t => Percussive(t, 0.0005f, 0.008f), new Filter(FilterKind.HighPass, 2200f), 22, 0.7f);
        float[] partials = [2350f, 3710f, 5130f];
        float[] decays = [0.12f, 0.08f, 0.06f];
        float[] levels = [0.3f, 0.2f, 0.12f];
        for (int i = 0; i < partials.Length; i++)
        {
            Partial(s, bite, partials[i], 0.001f, decays[i], levels[i]);
        }
        Tone(s, bite, 0.1, t => Glide(t, 240f, 110f, 0.02f), t => Percussive(t, 0.001f, 0.03f), amplitude: 0.45f);
        return Clip(SoundNames.Slash, s, 0.8f, voices: 4);
    }

    /// <summary>A hammer: a heavy, deep thud with the clank of its iron head on top.</summary>
    public static SoundClip HammerThud()
    {
        var s = Buffer(0.48);
        Tone(s, 0, 0.48, t => Glide(t, 120f, 42f, 0.04f), t => Percussive(t, 0.002f, 0.15f), amplitude: 1f);
        Noise(s, 0, 0.25, t => Percussive(t, 0.001f, 0.07f), new Filter(FilterKind.LowPass, 260f), 31, 1.6f);
        Noise(s, 0, 0.04, t => Percussive(t, 0.0005f, 0.01f), new Filter(FilterKind.BandPass, 2500f, 0.9f), 32, 0.5f);
        float[] partials = [523f, 1187f, 1873f];
        float[] decays = [0.18f, 0.11f, 0.07f];
        float[] levels = [0.22f, 0.16f, 0.09f];
        for (int i = 0; i < partials.Length; i++)
        {
            Partial(s, 0.002, partials[i], 0.001f, decays[i], levels[i]);
        }
        return Clip(SoundNames.HammerThud, s, 0.9f, voices: 3);
    }

    /// <summary>A gunshot: a sharp crack, a falling burst and a short low boom, with a little room after it.</summary>
    public static SoundClip Gunshot()
    {
        var s = Buffer(0.34);
        Noise(s, 0, 0.03, t => Percussive(t, 0.0003f, 0.006f), new Filter(FilterKind.LowPass, 7000f), 41, 1.0f);
        Noise(s, 0, 0.2, t => Percussive(t, 0.001f, 0.045f), new Filter(FilterKind.LowPass, t => Glide(t, 3200f, 350f, 0.05f)), 42, 1.1f);
        Tone(s, 0, 0.2, t => Glide(t, 150f, 58f, 0.02f), t => Percussive(t, 0.001f, 0.06f), amplitude: 0.7f);
        Noise(s, 0.01, 0.3, t => Percussive(t, 0.01f, 0.09f), new Filter(FilterKind.BandPass, 800f, 0.7f), 43, 0.18f);
        return Clip(SoundNames.Gunshot, s, 0.75f, voices: 4, pitch: 0.06f);
    }

    /// <summary>A bullet striking: a short bright thwack over a small dull knock.</summary>
    public static SoundClip BulletHit()
    {
        var s = Buffer(0.16);
        Noise(s, 0, 0.06, t => Percussive(t, 0.0004f, 0.015f), new Filter(FilterKind.BandPass, 2600f, 1.2f), 51, 1.1f);
        Tone(s, 0, 0.08, t => Glide(t, 1900f, 1100f, 0.03f), t => Percussive(t, 0.001f, 0.025f), amplitude: 0.3f);
        Tone(s, 0, 0.14, t => Glide(t, 140f, 75f, 0.02f), t => Percussive(t, 0.001f, 0.035f), amplitude: 0.7f);
        return Clip(SoundNames.BulletHit, s, 0.75f, voices: 4);
    }

    /// <summary>The fighter hit: a short, voiced "oof" (a falling buzz through two vowel formants) on a thump.</summary>
    public static SoundClip FighterHurt()
    {
        var s = Buffer(0.32);
        var voice = Buffer(0.32);
        Tone(voice, 0, 0.3, t => Glide(t, 210f, 125f, 0.09f) * (1f + 0.02f * MathF.Sin(2f * MathF.PI * 28f * t)),
            t => t < 0.015f ? t / 0.015f : MathF.Exp(-(t - 0.015f) / 0.08f), Wave.Saw);
        var low = (float[])voice.Clone();
        new Filter(FilterKind.BandPass, t => Glide(t, 720f, 560f, 0.1f), 3.5f).Apply(voice);
        new Filter(FilterKind.BandPass, 1150f, 5f).Apply(low);
        for (int i = 0; i < s.Length; i++) s[i] = voice[i] + 0.6f * low[i];
        Tone(s, 0, 0.2, t => Glide(t, 90f, 48f, 0.03f), t => Percussive(t, 0.002f, 0.05f), amplitude: 0.35f);
        Noise(s, 0, 0.05, t => Percussive(t, 0.0005f, 0.012f), new Filter(FilterKind.BandPass, 1300f, 0.8f), 61, 0.25f);
        return Clip(SoundNames.FighterHurt, s, 0.8f, voices: 2);
    }

    /// <summary>A body falling: a dull thud on the ground, a smaller bounce, a brush of cloth.</summary>
    public static SoundClip BodyFall()
    {
        var s = Buffer(0.55);
        Tone(s, 0, 0.4, t => Glide(t, 75f, 40f, 0.05f), t => Percussive(t, 0.004f, 0.1f), amplitude: 1f);
        Noise(s, 0, 0.2, t => Percussive(t, 0.002f, 0.05f), new Filter(FilterKind.LowPass, 320f), 71, 1.4f);
        Tone(s, 0.14, 0.3, t => Glide(t, 70f, 42f, 0.04f), t => Percussive(t, 0.003f, 0.06f), amplitude: 0.45f);
        Noise(s, 0.14, 0.15, t => Percussive(t, 0.002f, 0.03f), new Filter(FilterKind.LowPass, 300f), 72, 0.6f);
        Noise(s, 0, 0.2, t => Percussive(t, 0.005f, 0.05f), new Filter(FilterKind.BandPass, 1200f, 0.6f), 73, 0.12f);
        return Clip(SoundNames.BodyFall, s, 0.8f, voices: 3);
    }

    /// <summary>A weapon taken from its stand: a bright rising pair of notes.</summary>
    public static SoundClip StandPick()
    {
        var s = Buffer(0.3);
        Bell(s, 0, Note(88), 0.09f, 0.8f);
        Bell(s, 0.07, Note(95), 0.12f, 1f);
        return Clip(SoundNames.StandPick, s, 0.55f, voices: 2, pitch: 0.01f);
    }

    /// <summary>A button: a soft, short click.</summary>
    public static SoundClip ButtonTap()
    {
        var s = Buffer(0.07);
        Partial(s, 0, 880f, 0.001f, 0.015f, 1f);
        Partial(s, 0, 1760f, 0.001f, 0.008f, 0.3f);
        Noise(s, 0, 0.01, t => Percussive(t, 0.0003f, 0.002f), new Filter(FilterKind.HighPass, 3000f), 91, 0.3f);
        return Clip(SoundNames.ButtonTap, s, 0.5f, voices: 2, pitch: 0.02f);
    }

    /// <summary>One gem counted: a tiny bright tick (played higher as the count climbs).</summary>
    public static SoundClip GemTick()
    {
        var s = Buffer(0.08);
        Partial(s, 0, Note(96), 0.0008f, 0.022f, 1f);
        Partial(s, 0, Note(96) * 1.5f, 0.0008f, 0.012f, 0.35f);
        return Clip(SoundNames.GemTick, s, 0.4f, voices: 4, pitch: 0.01f);
    }

    /// <summary>Level won: a quick rising arpeggio into a held major chord with a sparkle over it.</summary>
    public static SoundClip Victory()
    {
        var s = Buffer(1.7);
        int[] run = [72, 76, 79];
        for (int i = 0; i < run.Length; i++) Bell(s, 0.1 * i, Note(run[i]), 0.14f, 0.8f);
        foreach (int n in (int[])[84, 88, 91]) Bell(s, 0.32, Note(n), 0.55f, 0.7f);
        Partial(s, 0.32, Note(60), 0.01f, 0.5f, 0.5f);
        int[] sparkle = [96, 100, 103, 108];
        for (int i = 0; i < sparkle.Length; i++) Bell(s, 0.36 + 0.06 * i, Note(sparkle[i]), 0.12f, 0.18f);
        return Clip(SoundNames.Victory, s, 0.7f, voices: 1, pitch: 0f, volume: 0.02f);
    }

    /// <summary>Level lost: three falling muted-horn notes and a long sagging last one ("wah, wah, wah, waah").</summary>
    public static SoundClip Defeat()
    {
        var s = Buffer(1.8);
        int[] notes = [67, 66, 65];
        for (int i = 0; i < notes.Length; i++) Horn(s, 0.36 * i, 0.32f, Note(notes[i]), 0f);
        Horn(s, 1.08, 0.65f, Note(64), 5.5f);
        return Clip(SoundNames.Defeat, s, 0.65f, voices: 1, pitch: 0f, volume: 0.02f);
    }

    /// <summary>Slow motion begins: a swell of air sweeping up and back down, over a falling low tone.</summary>
    public static SoundClip SlowMotionWhoosh()
    {
        var s = Buffer(0.75);
        Func<float, float> swell = t => t < 0.33f ? (t / 0.33f) * (t / 0.33f) : MathF.Exp(-(t - 0.33f) / 0.12f);
        Noise(s, 0, 0.75, swell, new Filter(FilterKind.BandPass, t => t < 0.33f ? 250f + 1950f * t / 0.33f : Glide(t - 0.33f, 2200f, 500f, 0.12f), 1.3f), 131, 1f);
        Tone(s, 0, 0.75, t => Glide(t, 320f, 110f, 0.25f), swell, amplitude: 0.12f);
        return Clip(SoundNames.SlowMotionWhoosh, s, 0.6f, voices: 1);
    }

    // A struck, bell-like note: the fundamental with two soft overtones, each fading faster than the last.
    private static void Bell(float[] s, double at, float frequency, float decay, float amplitude)
    {
        Partial(s, at, frequency, 0.003f, decay, amplitude);
        Partial(s, at, 2f * frequency, 0.002f, decay * 0.6f, amplitude * 0.35f);
        Partial(s, at, 3f * frequency, 0.002f, decay * 0.35f, amplitude * 0.12f);
    }

    // A muted horn: a buzz through a low-pass that opens and closes with the note, optionally wavering.
    private static void Horn(float[] s, double at, float length, float frequency, float vibrato)
    {
        var note = Buffer(length + 0.05);
        Tone(note, 0, length + 0.05, t => frequency * (1f + 0.012f * MathF.Sin(2f * MathF.PI * vibrato * t) * MathF.Min(1f, t / 0.2f)),
            t => t < 0.03f ? t / 0.03f : t < length ? 1f - 0.3f * (t / length) : MathF.Max(0f, 0.7f * (1f - (t - length) / 0.05f)), Wave.Saw);
        new Filter(FilterKind.LowPass, t => 350f + 1500f * MathF.Sin(MathF.PI * Math.Clamp(t / length, 0f, 1f)), 1.4f).Apply(note);
        int first = Samples(at);
        for (int i = 0; i < note.Length && first + i < s.Length; i++) s[first + i] += note[i];
    }

    internal static SoundClip Clip(string name, float[] samples, float peak, int voices, float pitch = 0.05f, float volume = 0.08f) =>
        new(name, Edges(Normalize(samples, peak)))
        {
            MaxVoices = voices,
            PitchVariation = pitch,
            VolumeVariation = volume,
        };
}
