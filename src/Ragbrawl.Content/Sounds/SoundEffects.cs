using Core.Feedback;
using Ragbrawl.Engine.Audio;
using static Ragbrawl.Content.Sounds.Synth;

namespace Ragbrawl.Content.Sounds;

/// <summary>
/// The game's effects, each a few layers of tone and shaped noise. A blow is a bright attack (a crack, a smack,
/// a clang for metal, between 1 and 4 kHz, which is what a phone's speaker plays) over a body that gives it
/// weight, with the rumble under 40 Hz taken out; each kind of blow is made in a few variants that differ in
/// pitch, brightness and grain, so blow after blow never sounds alike. Everything is short, starts and ends at
/// zero through a short fade, and keeps its loudest peak under full scale so the mix has room.
/// </summary>
internal static class SoundEffects
{
    /// <summary>Under this, nothing: no speaker a player has plays it, and it only eats headroom.</summary>
    public const float Rumble = 40f;

    /// <summary>Each play of a blow is pitched by up to this either way, on top of its variant's own pitch.</summary>
    public const float BlowPitch = 0.08f;

    /// <summary>Each play of a blow is this much louder or softer at most: its volume says how hard it was.</summary>
    public const float BlowVolume = 0.04f;

    public static readonly Func<SoundClip>[] Recipes =
    [
        Punch, Slash, HammerThud, Gunshot, BulletHit, FighterHurt, BodyFall, LimbSwish, StandPick, ButtonTap, GemTick,
        Victory, Defeat, SlowMotionWhoosh,
    ];

    /// <summary>A bare fist or foot: the crack of the contact, the slap and knock of flesh, over a short, dull thump.</summary>
    public static SoundClip Punch() => Blow(SoundNames.Punch, 4, voices: 4, drive: 3.6f, v =>
    {
        float crack = Pick(v, 2500f, 2850f, 2200f, 3300f);
        float knock = Pick(v, 1150f, 1280f, 1040f, 1400f);
        float body = Pick(v, 160f, 182f, 148f, 196f);
        var s = Buffer(0.34);
        Noise(s, 0, 0.08, t => Percussive(t, 0.0006f, 0.016f), new Filter(FilterKind.BandPass, crack, 0.9f), Seed(11, v), 2.6f);
        Noise(s, 0, 0.02, t => Percussive(t, 0.0003f, 0.0035f), new Filter(FilterKind.HighPass, 4200f), Seed(12, v), 0.8f);
        Partial(s, 0.0005, knock, 0.0008f, 0.03f, 0.35f);
        Partial(s, 0.0005, knock * 1.49f, 0.0008f, 0.022f, 0.22f);
        Noise(s, 0.001, 0.14, t => Percussive(t, 0.001f, 0.045f), new Filter(FilterKind.BandPass, 850f + 90f * v, 0.7f), Seed(13, v), 1.5f);
        Tone(s, 0.002, 0.3, t => Glide(t, body, body * 0.42f, 0.022f), t => Percussive(t, 0.002f, 0.05f), amplitude: 0.4f);
        Noise(s, 0.002, 0.14, t => Percussive(t, 0.001f, 0.03f), new Filter(FilterKind.LowPass, 380f), Seed(14, v), 1f);
        // Knuckles, then the palm: two slaps a few milliseconds apart.
        if (v % 2 == 1) Noise(s, 0.011, 0.06, t => Percussive(t, 0.0005f, 0.012f), new Filter(FilterKind.BandPass, crack * 1.25f, 1.1f), Seed(15, v), 1.6f);
        return s;
    });

    /// <summary>A blade: the thin, ringing "shing" of steel where it bites, the crack of the cut, and the swish of the swing after it.</summary>
    public static SoundClip Slash() => Blow(SoundNames.Slash, 3, voices: 4, drive: 1.6f, v =>
    {
        float ring = Pick(v, 2350f, 2600f, 2150f);
        var s = Buffer(0.42);
        Noise(s, 0, 0.03, t => Percussive(t, 0.0004f, 0.006f), new Filter(FilterKind.HighPass, 2000f), Seed(21, v), 1.1f);
        Noise(s, 0, 0.06, t => Percussive(t, 0.0006f, 0.018f), new Filter(FilterKind.BandPass, 3300f + 250f * v, 1.2f), Seed(22, v), 1.4f);
        float[] ratios = [1f, 1.58f, 2.19f, 2.93f];
        float[] decays = [0.14f, 0.09f, 0.06f, 0.045f];
        float[] levels = [0.34f, 0.24f, 0.15f, 0.09f];
        for (int i = 0; i < ratios.Length; i++) Partial(s, 0.001, ring * ratios[i], 0.001f, decays[i], levels[i]);
        Noise(s, 0.004, 0.22, t => t < 0.012f ? t / 0.012f : MathF.Exp(-(t - 0.012f) / 0.045f),
            new Filter(FilterKind.BandPass, t => Glide(t, 5200f, 1300f, 0.06f), 1.4f), Seed(23, v), 0.9f);
        Tone(s, 0, 0.14, t => Glide(t, 240f, 110f, 0.02f), t => Percussive(t, 0.001f, 0.03f), amplitude: 0.4f);
        Noise(s, 0, 0.08, t => Percussive(t, 0.001f, 0.02f), new Filter(FilterKind.LowPass, 520f), Seed(24, v), 0.8f);
        return s;
    });

    /// <summary>A hammer: the clang of its iron head, a hard crack, and a heavy, deep thud under them.</summary>
    public static SoundClip HammerThud() => Blow(SoundNames.HammerThud, 3, voices: 3, drive: 2f, v =>
    {
        float head = Pick(v, 1f, 1.07f, 0.94f);
        float body = Pick(v, 122f, 112f, 134f);
        var s = Buffer(0.6);
        Noise(s, 0, 0.05, t => Percussive(t, 0.0005f, 0.009f), new Filter(FilterKind.BandPass, 2600f * head, 0.9f), Seed(31, v), 2.6f);
        float[] partials = [1187f, 1873f, 2650f, 3420f];
        float[] decays = [0.17f, 0.12f, 0.085f, 0.06f];
        float[] levels = [0.5f, 0.42f, 0.32f, 0.2f];
        for (int i = 0; i < partials.Length; i++) Partial(s, 0.001, partials[i] * head, 0.0008f, decays[i], levels[i]);
        Tone(s, 0, 0.5, t => Glide(t, body, 50f, 0.045f), t => Percussive(t, 0.002f, 0.1f), amplitude: 0.8f);
        Noise(s, 0, 0.25, t => Percussive(t, 0.001f, 0.05f), new Filter(FilterKind.LowPass, 300f), Seed(32, v), 1.4f);
        return s;
    });

    /// <summary>A gunshot: a sharp crack, a falling burst and a short low boom, with a little room after it.</summary>
    public static SoundClip Gunshot()
    {
        var s = Buffer(0.4);
        Noise(s, 0, 0.03, t => Percussive(t, 0.0003f, 0.006f), new Filter(FilterKind.LowPass, 7000f), 41, 1.0f);
        Noise(s, 0, 0.2, t => Percussive(t, 0.001f, 0.045f), new Filter(FilterKind.LowPass, t => Glide(t, 3200f, 350f, 0.05f)), 42, 1.1f);
        Tone(s, 0, 0.25, t => Glide(t, 150f, 58f, 0.02f), t => Percussive(t, 0.001f, 0.05f), amplitude: 0.6f);
        Noise(s, 0.01, 0.36, t => Percussive(t, 0.01f, 0.07f), new Filter(FilterKind.BandPass, 800f, 0.7f), 43, 0.18f);
        return Clip(SoundNames.Gunshot, [Finish(s)], 0.75f, voices: 4, pitch: 0.06f);
    }

    /// <summary>A bullet striking: a short, bright thwack and a snap, a little ring of the hit, over a small dull knock.</summary>
    public static SoundClip BulletHit() => Blow(SoundNames.BulletHit, 3, voices: 4, drive: 3.4f, v =>
    {
        float thwack = Pick(v, 2600f, 3000f, 2300f);
        var s = Buffer(0.24);
        Noise(s, 0, 0.08, t => Percussive(t, 0.0004f, 0.02f), new Filter(FilterKind.BandPass, thwack, 1.2f), Seed(51, v), 2.4f);
        Noise(s, 0, 0.02, t => Percussive(t, 0.0002f, 0.003f), new Filter(FilterKind.HighPass, 3000f), Seed(52, v), 0.8f);
        Tone(s, 0, 0.12, t => Glide(t, 1900f + 150f * v, 1100f, 0.04f), t => Percussive(t, 0.001f, 0.035f), amplitude: 0.35f);
        Partial(s, 0.001, thwack * 1.21f, 0.001f, 0.03f, 0.2f);
        Tone(s, 0.002, 0.16, t => Glide(t, 150f, 78f, 0.02f), t => Percussive(t, 0.001f, 0.03f), amplitude: 0.45f);
        return s;
    });

    /// <summary>
    /// The fighter struck: the smack of the blow and the fighter's own short, voiced "oof" (a falling buzz through
    /// the formants of an open vowel), so a blow taken never sounds like a blow dealt.
    /// </summary>
    public static SoundClip FighterHurt() => Blow(SoundNames.FighterHurt, 3, voices: 2, drive: 1.8f, v =>
    {
        float pitch = Pick(v, 1f, 1.08f, 0.93f);
        var s = Buffer(0.4);
        var voice = Buffer(0.4);
        Tone(voice, 0.012, 0.3, t => pitch * Glide(t, 215f, 128f, 0.09f) * (1f + 0.02f * MathF.Sin(2f * MathF.PI * 28f * t)),
            t => t < 0.015f ? t / 0.015f : MathF.Exp(-(t - 0.015f) / 0.085f), Wave.Saw);
        var second = (float[])voice.Clone();
        var third = (float[])voice.Clone();
        new Filter(FilterKind.BandPass, t => Glide(t, 760f, 580f, 0.1f), 3.5f).Apply(voice);
        new Filter(FilterKind.BandPass, 1180f * pitch, 5f).Apply(second);
        new Filter(FilterKind.BandPass, 2500f * pitch, 6f).Apply(third);
        for (int i = 0; i < s.Length; i++) s[i] = voice[i] + 0.7f * second[i] + 0.35f * third[i];
        Noise(s, 0, 0.07, t => Percussive(t, 0.0005f, 0.015f), new Filter(FilterKind.BandPass, Pick(v, 2100f, 2500f, 1800f), 0.9f), Seed(61, v), 3.6f);
        Tone(s, 0, 0.2, t => Glide(t, 110f, 55f, 0.03f), t => Percussive(t, 0.002f, 0.045f), amplitude: 0.3f);
        return s;
    });

    /// <summary>A body falling: a dull thud on the ground, a smaller bounce, a slap and a brush of cloth.</summary>
    public static SoundClip BodyFall()
    {
        var s = Buffer(0.75);
        Tone(s, 0, 0.5, t => Glide(t, 85f, 48f, 0.05f), t => Percussive(t, 0.004f, 0.09f), amplitude: 0.7f);
        Noise(s, 0, 0.25, t => Percussive(t, 0.002f, 0.05f), new Filter(FilterKind.LowPass, 340f), 71, 1.1f);
        Tone(s, 0.14, 0.4, t => Glide(t, 78f, 48f, 0.04f), t => Percussive(t, 0.003f, 0.06f), amplitude: 0.35f);
        Noise(s, 0.14, 0.2, t => Percussive(t, 0.002f, 0.03f), new Filter(FilterKind.LowPass, 320f), 72, 0.5f);
        Noise(s, 0, 0.06, t => Percussive(t, 0.0008f, 0.014f), new Filter(FilterKind.BandPass, 1600f, 0.8f), 74, 1.1f);
        Noise(s, 0, 0.3, t => Percussive(t, 0.005f, 0.06f), new Filter(FilterKind.BandPass, 1200f, 0.6f), 73, 0.25f);
        return Clip(SoundNames.BodyFall, [Finish(s)], 0.8f, voices: 3);
    }

    /// <summary>A dragged limb swung fast: a short swish of air that rises and falls with the swing.</summary>
    public static SoundClip LimbSwish() => Clip(SoundNames.LimbSwish, Variants(3, v =>
    {
        float length = Pick(v, 0.2f, 0.17f, 0.24f);
        float top = Pick(v, 2300f, 2800f, 1900f);
        float peak = length * 0.45f;
        var s = Buffer(length + 0.02);
        Func<float, float> swell = t => t < peak ? MathF.Sin(0.5f * MathF.PI * t / peak) : MathF.Max(0f, MathF.Cos(0.5f * MathF.PI * (t - peak) / (length - peak)));
        Noise(s, 0, length, swell, new Filter(FilterKind.BandPass, t => 600f + (top - 600f) * swell(t), 1.6f), Seed(81, v), 1f);
        return Finish(s);
    }), 0.55f, voices: 2, pitch: 0.06f);

    /// <summary>A weapon taken from its stand: a bright rising pair of notes.</summary>
    public static SoundClip StandPick()
    {
        var s = Buffer(0.4);
        Bell(s, 0, Note(88), 0.09f, 0.8f);
        Bell(s, 0.07, Note(95), 0.12f, 1f);
        return Clip(SoundNames.StandPick, [Finish(s)], 0.55f, voices: 2, pitch: 0.01f);
    }

    /// <summary>A button: a soft, short click.</summary>
    public static SoundClip ButtonTap()
    {
        var s = Buffer(0.13);
        Partial(s, 0, 880f, 0.002f, 0.015f, 1f);
        Partial(s, 0, 1760f, 0.002f, 0.008f, 0.3f);
        Noise(s, 0, 0.01, t => Percussive(t, 0.0003f, 0.002f), new Filter(FilterKind.HighPass, 3000f), 91, 0.3f);
        return Clip(SoundNames.ButtonTap, [Finish(s)], 0.5f, voices: 2, pitch: 0.02f);
    }

    /// <summary>One gem counted: a tiny bright tick (played higher as the count climbs).</summary>
    public static SoundClip GemTick()
    {
        var s = Buffer(0.16);
        Partial(s, 0, Note(96), 0.0008f, 0.022f, 1f);
        Partial(s, 0, Note(96) * 1.5f, 0.0008f, 0.012f, 0.35f);
        return Clip(SoundNames.GemTick, [Finish(s)], 0.4f, voices: 4, pitch: 0.01f);
    }

    /// <summary>Level won: a quick rising arpeggio into a held major chord with a sparkle over it.</summary>
    public static SoundClip Victory()
    {
        var s = Buffer(1.9);
        int[] run = [72, 76, 79];
        for (int i = 0; i < run.Length; i++) Bell(s, 0.1 * i, Note(run[i]), 0.14f, 0.8f);
        foreach (int n in (int[])[84, 88, 91]) Bell(s, 0.32, Note(n), 0.55f, 0.7f);
        Partial(s, 0.32, Note(60), 0.01f, 0.5f, 0.5f, length: 1.55);
        int[] sparkle = [96, 100, 103, 108];
        for (int i = 0; i < sparkle.Length; i++) Bell(s, 0.36 + 0.06 * i, Note(sparkle[i]), 0.12f, 0.18f);
        return Clip(SoundNames.Victory, [Finish(s)], 0.7f, voices: 1, pitch: 0f, volume: 0.02f);
    }

    /// <summary>Level lost: three falling muted-horn notes and a long sagging last one ("wah, wah, wah, waah").</summary>
    public static SoundClip Defeat()
    {
        var s = Buffer(1.85);
        int[] notes = [67, 66, 65];
        for (int i = 0; i < notes.Length; i++) Horn(s, 0.36 * i, 0.32f, Note(notes[i]), 0f);
        Horn(s, 1.08, 0.65f, Note(64), 5.5f);
        return Clip(SoundNames.Defeat, [Finish(s)], 0.65f, voices: 1, pitch: 0f, volume: 0.02f);
    }

    /// <summary>Slow motion begins: a swell of air sweeping up and back down, over a falling low tone.</summary>
    public static SoundClip SlowMotionWhoosh()
    {
        var s = Buffer(0.9);
        Func<float, float> swell = t => t < 0.33f ? (t / 0.33f) * (t / 0.33f) : MathF.Exp(-(t - 0.33f) / 0.12f);
        Noise(s, 0, 0.9, swell, new Filter(FilterKind.BandPass, t => t < 0.33f ? 250f + 1950f * t / 0.33f : Glide(t - 0.33f, 2200f, 500f, 0.12f), 1.3f), 131, 1f);
        Tone(s, 0, 0.9, t => Glide(t, 320f, 110f, 0.25f), swell, amplitude: 0.12f);
        return Clip(SoundNames.SlowMotionWhoosh, [Finish(s)], 0.6f, voices: 1);
    }

    // A blow's variants, each driven into a soft clip and finished alike, brought to one level as a small
    // speaker plays them (so the variant never says how hard the blow was; its volume does), and pitched and
    // levelled per play as a blow.
    internal static SoundClip Blow(string name, int variants, int voices, float drive, Func<int, float[]> make)
    {
        var all = Variants(variants, v => Finish(Saturate(make(v), drive)));
        var clip = Clip(name, all, 0.85f, voices, BlowPitch, BlowVolume);
        float quietest = all.Min(SpeakerLevel);
        foreach (var v in all)
        {
            float k = quietest / SpeakerLevel(v);
            for (int i = 0; i < v.Length; i++) v[i] *= k;
        }
        return clip;
    }

    // The root mean square of a sound's first 150 ms through a 200 Hz high-pass: what a phone's speaker makes of
    // a blow.
    private static float SpeakerLevel(float[] s)
    {
        var part = HighPass(s.AsSpan(0, Math.Min(s.Length, Samples(0.15))).ToArray(), 200f);
        double sum = 0;
        foreach (float x in part) sum += (double)x * x;
        return (float)Math.Sqrt(sum / part.Length);
    }

    private static float[][] Variants(int count, Func<int, float[]> make)
    {
        var all = new float[count][];
        for (int v = 0; v < count; v++) all[v] = make(v);
        return all;
    }

    internal static float Pick(int variant, params ReadOnlySpan<float> choices) => choices[variant % choices.Length];

    // Each variant's noise from its own seed.
    internal static uint Seed(uint layer, int variant) => layer * 16u + (uint)variant;

    // Rumble out; the ends are faded after the clip is levelled.
    private static float[] Finish(float[] s) => HighPass(s, Rumble);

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

    private static SoundClip Clip(string name, float[][] variants, float peak, int voices, float pitch = 0.05f, float volume = 0.08f)
    {
        foreach (var v in variants) Normalize(Edges(v), peak);
        return new SoundClip(name, variants)
        {
            MaxVoices = voices,
            PitchVariation = pitch,
            VolumeVariation = volume,
        };
    }
}
