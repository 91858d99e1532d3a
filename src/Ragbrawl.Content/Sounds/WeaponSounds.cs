using Core.Feedback;
using Ragbrawl.Engine.Audio;
using static Ragbrawl.Content.Sounds.SoundEffects;
using static Ragbrawl.Content.Sounds.Synth;

namespace Ragbrawl.Content.Sounds;

/// <summary>
/// The blows of the weapons the shop sells, one sound each, made as every blow is: a bright attack where it
/// lands (steel, spikes, iron) over a body that gives it weight, in a few variants apart in pitch and grain.
/// </summary>
internal static class WeaponSounds
{
    public static readonly Func<SoundClip>[] Recipes = [SabreRing, MaceCrunch, SpikesStab, AnvilClang];

    /// <summary>The sabre: a long swish into a bright, sustained steel ring, longer and higher than a knife's.</summary>
    public static SoundClip SabreRing() => Blow(SoundNames.SabreRing, 3, voices: 4, drive: 1.4f, v =>
    {
        float steel = Pick(v, 1f, 1.07f, 0.93f);
        var s = Buffer(0.9);
        Noise(s, 0, 0.16, t => t < 0.08f ? t / 0.08f : MathF.Exp(-(t - 0.08f) / 0.03f),
            new Filter(FilterKind.BandPass, t => Pick(v, 700f, 820f, 620f) * MathF.Pow(7f, Math.Min(1f, t / 0.12f)), 1.4f), Seed(141, v), 1f);
        const double bite = 0.075;
        Noise(s, bite, 0.04, t => Percussive(t, 0.0004f, 0.007f), new Filter(FilterKind.HighPass, 2600f * steel), Seed(142, v), 0.8f);
        Ring(s, bite, steel, [(2960f, 0.25f, 0.32f), (4410f, 0.16f, 0.2f), (6170f, 0.1f, 0.1f), (3330f, 0.2f, 0.16f)]);
        Tone(s, bite, 0.12, t => Glide(t, 260f, 120f, 0.02f), t => Percussive(t, 0.001f, 0.035f), amplitude: 0.45f);
        return s;
    });

    /// <summary>The mace: the crunch of its spikes biting in and a short iron rattle, over a deep knock.</summary>
    public static SoundClip MaceCrunch() => Blow(SoundNames.MaceCrunch, 3, voices: 3, drive: 2.2f, v =>
    {
        float iron = Pick(v, 1f, 1.08f, 0.92f);
        float body = Pick(v, 140f, 128f, 152f);
        var s = Buffer(0.42);
        Tone(s, 0, 0.36, t => Glide(t, body, 48f, 0.03f), t => Percussive(t, 0.002f, 0.09f), amplitude: 0.5f);
        Noise(s, 0, 0.09, t => Percussive(t, 0.0006f, 0.03f), new Filter(FilterKind.BandPass, 1500f * iron, 0.8f), Seed(151, v), 2.8f);
        // One spike after another: a tick each, a few milliseconds apart.
        int spikes = 3 + v;
        for (int i = 0; i < spikes; i++)
            Noise(s, 0.004 + Pick(v, 0.011f, 0.008f, 0.013f) * i, 0.02, t => Percussive(t, 0.0003f, 0.004f),
                new Filter(FilterKind.BandPass, 3200f * iron, 1.5f), Seed(152 + (uint)i, v), 0.9f);
        Ring(s, 0.003, iron, [(1380f, 0.12f, 0.24f), (2230f, 0.08f, 0.18f), (3010f, 0.05f, 0.1f)]);
        return s;
    });

    /// <summary>The boot spikes: a quick, pointed stab with a dry tick of iron and little body.</summary>
    public static SoundClip SpikesStab() => Blow(SoundNames.SpikesStab, 3, voices: 4, drive: 2.4f, v =>
    {
        float point = Pick(v, 1f, 1.09f, 0.92f);
        var s = Buffer(0.2);
        Noise(s, 0, 0.03, t => Percussive(t, 0.0003f, 0.006f), new Filter(FilterKind.HighPass, 3400f * point), Seed(161, v), 0.9f);
        Noise(s, 0.004, 0.08, t => Percussive(t, 0.0008f, 0.02f), new Filter(FilterKind.BandPass, 1800f * point, 1.1f), Seed(162, v), 1.2f);
        // The second variant stabs twice: two spikes meeting one after the other.
        if (v == 1) Noise(s, 0.016, 0.05, t => Percussive(t, 0.0005f, 0.012f), new Filter(FilterKind.BandPass, 2400f, 1.2f), Seed(163, v), 0.8f);
        Partial(s, 0.002, 4870f * point, 0.0005f, 0.03f, 0.22f);
        Partial(s, 0.002, 3180f * point, 0.0005f, 0.045f, 0.16f);
        Tone(s, 0, 0.16, t => Glide(t, Pick(v, 210f, 230f, 190f), 90f, 0.015f), t => Percussive(t, 0.001f, 0.04f), amplitude: 0.5f);
        return s;
    });

    /// <summary>The anvil: a loud, bell-like clang of struck iron that rings on, over a heavy thud.</summary>
    public static SoundClip AnvilClang() => Blow(SoundNames.AnvilClang, 3, voices: 3, drive: 1.8f, v =>
    {
        float iron = Pick(v, 1f, 0.94f, 1.06f);
        var s = Buffer(1.4);
        Tone(s, 0, 0.45, t => Glide(t, Pick(v, 110f, 100f, 120f), 44f, 0.04f), t => Percussive(t, 0.002f, 0.14f), amplitude: 0.6f);
        Noise(s, 0, 0.04, t => Percussive(t, 0.0004f, 0.009f), new Filter(FilterKind.BandPass, 2800f * iron, 0.9f), Seed(171, v), 2f);
        // Struck iron: partials that are not harmonics of one another, the low ones ringing longest.
        Ring(s, 0.002, iron, [(412f, 0.35f, 0.16f), (1096f, 0.3f, 0.34f), (1733f, 0.22f, 0.28f), (2517f, 0.14f, 0.2f), (3390f, 0.09f, 0.12f)]);
        return s;
    });

    // Struck metal: partials (frequency, decay, level) that start together and die away each at its own pace,
    // all tuned by one factor.
    private static void Ring(float[] s, double at, float tune, ReadOnlySpan<(float Frequency, float Decay, float Level)> partials)
    {
        foreach (var (frequency, decay, level) in partials) Partial(s, at, frequency * tune, 0.001f, decay, level);
    }
}
