using Core.Feedback;
using Ragbrawl.Content.Sounds;
using Ragbrawl.Engine.Audio;
using Ragbrawl.SoundCheck;

namespace Ragbrawl.Content.Tests.Sounds;

public sealed class GameSoundsTests
{
    private const int Rate = SoundClip.SampleRate;

    public static TheoryData<string> Effects => new(SoundNames.Effects);

    public static TheoryData<string> Blows => new(SoundNames.Blows);

    public static TheoryData<string> Loops => new(SoundNames.Music);

    /// <summary>
    /// Single throws on a missing or doubled name, so a bad entry cannot pass as some other clip.
    /// </summary>
    private static SoundClip Clip(string name) => GameSounds.All.Single(c => c.Name == name);

    private static double[] Doubles(float[] s, int count) => s.Take(count).Select(x => (double)x).ToArray();

    // The share of the energy of a stretch of sound above (or, negated, under) a frequency.
    private static double Above(float[] s, int count, double hz) => Spectrum.ShareAbove([Doubles(s, count)], 0, Math.Min(count, s.Length), hz, Rate);

    [Fact]
    public void Every_sound_the_game_plays_is_made_once_and_made_the_same_every_time()
    {
        Assert.Equal(SoundNames.Effects.Concat(SoundNames.Music).Order(), GameSounds.All.Select(c => c.Name).Order());
        Assert.Same(GameSounds.All, GameSounds.All);
        Assert.Equal(SoundEffects.Punch().Variants, SoundEffects.Punch().Variants);
        Assert.Equal(MusicLoops.Lobby().Samples, Clip(SoundNames.LobbyMusic).Samples);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_take_of_an_effect_is_short_fades_in_and_out_from_zero_and_leaves_the_mix_room(string name)
    {
        var clip = Clip(name);
        Assert.False(clip.Loops);
        Assert.InRange(clip.MaxVoices, 1, 4);
        int fade = (int)(0.002 * Rate);
        foreach (var s in clip.Variants)
        {
            Assert.InRange(s.Length / (double)Rate, 0.05, 2.0);
            Assert.All(s, x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 0.9f, $"{name}: {x}"));
            float peak = s.Max(MathF.Abs);
            Assert.True(peak >= 0.3f, $"{name} is too quiet to hear");
            // Its first and last samples within −60 dBFS of silence, and at least 2 ms of fade at each end: no
            // sample there stands over a straight ramp from zero to the sound's peak (give or take the few
            // per cent by which a sound whose own attack peaks inside the fade comes out under it).
            Assert.InRange(s[0], -0.001f, 0.001f);
            Assert.InRange(s[^1], -0.001f, 0.001f);
            for (int i = 0; i < fade; i++)
            {
                float ramp = 1.1f * peak * (i + 1) / fade + 1e-6f;
                Assert.True(MathF.Abs(s[i]) <= ramp, $"{name} starts with {s[i]} at sample {i}");
                Assert.True(MathF.Abs(s[^(i + 1)]) <= ramp, $"{name} ends with {s[^(i + 1)]} {i} samples from its end");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Blows))]
    public void A_blow_comes_in_three_or_more_variants_each_bright_at_first_and_without_rumble(string name)
    {
        var clip = Clip(name);
        Assert.InRange(clip.Variants.Count, 3, 8);
        Assert.InRange(clip.PitchVariation, 0.07f, 0.09f);
        int first = (int)(0.15 * Rate);
        foreach (var s in clip.Variants)
        {
            // What a phone's speaker plays carries the blow: a good share of its first 150 ms above 1 kHz.
            double bright = Above(s, first, 1000);
            Assert.True(bright >= 0.25, $"{name}: {bright:P0} of its first 150 ms above 1 kHz");
            // Next to nothing under 30 Hz.
            double rumble = 1 - Above(s, s.Length, 30);
            Assert.True(rumble < 0.005, $"{name}: {rumble:P1} under 30 Hz");
        }
        // The variants are different sounds, not one copied.
        for (int a = 0; a < clip.Variants.Count; a++)
            for (int b = a + 1; b < clip.Variants.Count; b++)
            {
                var x = clip.Variants[a];
                var y = clip.Variants[b];
                int n = Math.Min(x.Length, y.Length);
                double xy = 0, xx = 0, yy = 0;
                for (int i = 0; i < n; i++)
                {
                    xy += x[i] * y[i];
                    xx += x[i] * x[i];
                    yy += y[i] * y[i];
                }
                double likeness = xy / Math.Sqrt(xx * yy);
                Assert.True(likeness < 0.9, $"{name}: variants {a} and {b} alike ({likeness:0.00})");
            }
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_runs_from_its_end_into_its_start_without_a_click(string name)
    {
        var clip = Clip(name);
        Assert.True(clip.Loops);
        Assert.InRange(clip.Seconds, 6.0, 20.0);
        var s = clip.Samples;
        float biggestStep = 0f;
        for (int i = 1; i < s.Length; i++) biggestStep = MathF.Max(biggestStep, MathF.Abs(s[i] - s[i - 1]));
        // The seam is one more step of the music, no bigger than its ordinary ones.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= biggestStep, $"seam {MathF.Abs(s[0] - s[^1])} against {biggestStep}");
        Assert.True(MathF.Abs(s[0] - s[^1]) < 0.02f);
        // Quieter than the effects, and with nothing long silent.
        Assert.InRange(s.Max(MathF.Abs), 0.2f, 0.35f);
        for (int second = 0; second + 1 <= clip.Seconds; second++)
        {
            var part = s.AsSpan(second * Rate, Rate).ToArray();
            Assert.True(Math.Sqrt(part.Average(x => (double)x * x)) > 0.01, $"{name} is near silent in second {second}");
        }
    }

    [Fact]
    public void The_fight_loop_has_its_weight_under_what_a_phone_plays_and_a_shine_above_2_kHz()
    {
        var s = Clip(SoundNames.FightMusic).Samples;
        int n = 1 << 19; // 11.9 s
        // The blows live over 200 Hz: the music leaves them room there.
        Assert.InRange(Above(s, n, 200), 0.02, 0.15);
        // Hats and a shaker: something above 2 kHz.
        Assert.InRange(Above(s, n, 2000), 0.01, 0.1);
    }
}
