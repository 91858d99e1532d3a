using Core.Feedback;
using Ragbrawl.Engine.Audio;
using static Ragbrawl.Content.Sounds.Synth;

namespace Ragbrawl.Content.Sounds;

/// <summary>
/// The blows of the weapons the shop sells, one sound each, in the style of the others: a low body for weight,
/// a short bright layer for the contact, ringing partials for metal.
/// </summary>
internal static class WeaponSounds
{
    public static readonly Func<SoundClip>[] Recipes = [SabreRing, MaceCrunch, SpikesStab, AnvilClang];

    /// <summary>The sabre: a long swish into a bright, sustained steel ring, longer and higher than a knife's.</summary>
    public static SoundClip SabreRing()
    {
        var s = Buffer(0.9);
        Noise(s, 0, 0.16, t => t < 0.08f ? t / 0.08f : MathF.Exp(-(t - 0.08f) / 0.03f),
            new Filter(FilterKind.BandPass, t => 700f * MathF.Pow(7f, Math.Min(1f, t / 0.12f)), 1.4f), 141, 1f);
        const double bite = 0.075;
        Noise(s, bite, 0.04, t => Percussive(t, 0.0004f, 0.007f), new Filter(FilterKind.HighPass, 2600f), 142, 0.8f);
        Ring(s, bite, [(2960f, 0.25f, 0.32f), (4410f, 0.16f, 0.2f), (6170f, 0.1f, 0.1f), (3330f, 0.2f, 0.16f)]);
        Tone(s, bite, 0.12, t => Glide(t, 260f, 120f, 0.02f), t => Percussive(t, 0.001f, 0.035f), amplitude: 0.45f);
        return SoundEffects.Clip(SoundNames.SabreRing, [s], 0.8f, voices: 4);
    }

    /// <summary>The mace: a deep knock with the crunch of its spikes biting in, and a short iron rattle.</summary>
    public static SoundClip MaceCrunch()
    {
        var s = Buffer(0.42);
        Tone(s, 0, 0.36, t => Glide(t, 140f, 48f, 0.03f), t => Percussive(t, 0.002f, 0.11f), amplitude: 1f);
        Noise(s, 0, 0.09, t => Percussive(t, 0.0006f, 0.03f), new Filter(FilterKind.BandPass, 1100f, 0.7f), 151, 1.1f);
        for (int i = 0; i < 4; i++)
            Noise(s, 0.004 + 0.011 * i, 0.02, t => Percussive(t, 0.0003f, 0.004f), new Filter(FilterKind.BandPass, 3200f, 1.5f), 152u + (uint)i, 0.45f);
        Ring(s, 0.003, [(690f, 0.12f, 0.16f), (1510f, 0.08f, 0.12f), (2230f, 0.05f, 0.07f)]);
        return SoundEffects.Clip(SoundNames.MaceCrunch, [s], 0.88f, voices: 3);
    }

    /// <summary>The boot spikes: a quick, pointed stab with a dry tick of iron and little body.</summary>
    public static SoundClip SpikesStab()
    {
        var s = Buffer(0.2);
        Noise(s, 0, 0.03, t => Percussive(t, 0.0003f, 0.006f), new Filter(FilterKind.HighPass, 3400f), 161, 0.9f);
        Noise(s, 0.004, 0.08, t => Percussive(t, 0.0008f, 0.02f), new Filter(FilterKind.BandPass, 1800f, 1.1f), 162, 0.9f);
        Partial(s, 0.002, 4870f, 0.0005f, 0.03f, 0.22f);
        Partial(s, 0.002, 3180f, 0.0005f, 0.045f, 0.16f);
        Tone(s, 0, 0.16, t => Glide(t, 210f, 90f, 0.015f), t => Percussive(t, 0.001f, 0.04f), amplitude: 0.6f);
        return SoundEffects.Clip(SoundNames.SpikesStab, [s], 0.78f, voices: 4);
    }

    /// <summary>The anvil: a heavy thud under a loud, bell-like clang of struck iron that rings on.</summary>
    public static SoundClip AnvilClang()
    {
        var s = Buffer(1.4);
        Tone(s, 0, 0.45, t => Glide(t, 110f, 40f, 0.04f), t => Percussive(t, 0.002f, 0.14f), amplitude: 0.9f);
        Noise(s, 0, 0.03, t => Percussive(t, 0.0004f, 0.008f), new Filter(FilterKind.BandPass, 2800f, 0.9f), 171, 0.8f);
        // Struck iron: partials that are not harmonics of one another, the low ones ringing longest.
        Ring(s, 0.002, [(412f, 0.35f, 0.3f), (1096f, 0.26f, 0.28f), (1733f, 0.18f, 0.18f), (2517f, 0.12f, 0.12f), (3390f, 0.08f, 0.07f)]);
        return SoundEffects.Clip(SoundNames.AnvilClang, [s], 0.9f, voices: 3);
    }

    // Struck metal: partials (frequency, decay, level) that start together and die away each at its own pace.
    private static void Ring(float[] s, double at, ReadOnlySpan<(float Frequency, float Decay, float Level)> partials)
    {
        foreach (var (frequency, decay, level) in partials) Partial(s, at, frequency, 0.001f, decay, level);
    }
}
