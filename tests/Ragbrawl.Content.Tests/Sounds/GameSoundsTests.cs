/*
 * Checks the game's sounds as raw samples, without playing them. The theories take their names
 * from SoundNames, and Clip looks each one up in GameSounds.All; the first test matches those
 * names against the clips, so a clip that no theory would reach fails there. Effects must be short
 * one-shots that begin and end in silence, while loops must join end to start.
 */
using Core.Feedback;
using Ragbrawl.Content.Sounds;
using Ragbrawl.Engine.Audio;

namespace Ragbrawl.Content.Tests.Sounds;

public sealed class GameSoundsTests
{
    public static TheoryData<string> Effects => new(SoundNames.Effects);

    public static TheoryData<string> Loops => new(SoundNames.Music);

    /// <summary>
    /// Single throws on a missing or doubled name, so a bad entry cannot pass as some other clip.
    /// </summary>
    private static SoundClip Clip(string name) => GameSounds.All.Single(c => c.Name == name);

    [Fact]
    public void Every_sound_the_game_plays_is_made_once_and_made_the_same_every_time()
    {
        Assert.Equal(SoundNames.Effects.Concat(SoundNames.Music).Order(), GameSounds.All.Select(c => c.Name).Order());
        Assert.Same(GameSounds.All, GameSounds.All);
        Assert.Equal(SoundEffects.Punch().Samples, SoundEffects.Punch().Samples);
        Assert.Equal(MusicLoops.Lobby().Samples, Clip(SoundNames.LobbyMusic).Samples);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_is_short_starts_and_ends_in_silence_and_leaves_the_mix_room(string name)
    {
        var clip = Clip(name);
        Assert.False(clip.Loops);
        Assert.InRange(clip.Seconds, 0.05, 2.0);
        var s = clip.Samples;
        Assert.All(s, x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 0.9f, $"{name}: {x}"));
        Assert.True(s.Max(MathF.Abs) >= 0.3f, $"{name} is too quiet to hear");
        Assert.Equal(0f, s[0]);
        // Rounded to three decimals, so a tail of 0.0004 passes, while the first sample must be
        // exactly zero.
        Assert.Equal(0f, s[^1], 3);
        Assert.InRange(clip.MaxVoices, 1, 4);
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
        Assert.True(MathF.Abs(s[0] - s[^1]) < 0.01f);
        // Quieter than the effects, and with nothing long silent.
        Assert.InRange(s.Max(MathF.Abs), 0.2f, 0.35f);
        // Whole seconds only: a clip of 6.5 s is measured in seconds 0 to 5, as a sixth slice
        // would run past its samples.
        for (int second = 0; second + 1 <= clip.Seconds; second++)
        {
            var part = s.AsSpan(second * SoundClip.SampleRate, SoundClip.SampleRate).ToArray();
            Assert.True(Math.Sqrt(part.Average(x => (double)x * x)) > 0.01, $"{name} is near silent in second {second}");
        }
    }
}
