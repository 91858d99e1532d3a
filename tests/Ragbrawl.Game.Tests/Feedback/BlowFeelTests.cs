/*
 * Checks how BlowFeel turns a blow into a hit-stop length, a sound name and a praise word, with
 * one call and one comparison for each case and no host or scene to set up.
 */
using Core.Events;
using Core.Feedback;

namespace Ragbrawl.Game.Tests.Feedback;

public sealed class BlowFeelTests
{
    /// <summary>
    /// Speed 0 and NaN take the 0.04 s floor and speed 60 the 0.09 s ceiling. Midway between
    /// SoftSpeed and HardSpeed gives 0.04 + 0.5 * 0.05 = 0.065. A kill holds 0.15 s at speed 3 and
    /// at 40 alike.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0.04f)]
    [InlineData(BlowFeel.SoftSpeed, false, 0.04f)]
    [InlineData((BlowFeel.SoftSpeed + BlowFeel.HardSpeed) / 2f, false, 0.065f)]
    [InlineData(BlowFeel.HardSpeed, false, 0.09f)]
    [InlineData(60f, false, 0.09f)]
    [InlineData(float.NaN, false, 0.04f)]
    [InlineData(3f, true, 0.15f)]
    [InlineData(40f, true, 0.15f)]
    public void The_hit_stop_grows_with_the_blows_speed_from_40_to_90_ms_and_a_kill_holds_150(float speed, bool kills, float seconds) =>
        Assert.Equal(seconds, BlowFeel.HitStopSeconds(speed, kills), 5);

    /// <summary>
    /// OnFighter outranks Kind: a Hammer blow gives HammerThud, but FighterHurt once the fighter is
    /// the one struck.
    /// </summary>
    [Theory]
    [InlineData(BlowKind.Limb, false, SoundNames.Punch)]
    [InlineData(BlowKind.Blade, false, SoundNames.Slash)]
    [InlineData(BlowKind.Hammer, false, SoundNames.HammerThud)]
    [InlineData(BlowKind.Bullet, false, SoundNames.BulletHit)]
    [InlineData(BlowKind.Sabre, false, SoundNames.SabreRing)]
    [InlineData(BlowKind.Mace, false, SoundNames.MaceCrunch)]
    [InlineData(BlowKind.Spikes, false, SoundNames.SpikesStab)]
    [InlineData(BlowKind.Anvil, false, SoundNames.AnvilClang)]
    [InlineData(BlowKind.Limb, true, SoundNames.FighterHurt)]
    [InlineData(BlowKind.Hammer, true, SoundNames.FighterHurt)]
    public void A_blow_sounds_like_what_struck_and_the_fighter_struck_sounds_like_itself(BlowKind kind, bool onFighter, string sound) =>
        Assert.Equal(sound, BlowFeel.SoundOf(new BlowLanded { Kind = kind, OnFighter = onFighter }));

    /// <summary>
    /// OnFighter is decided first, then Kills, then speed: a kill at speed 2 is a Knockout, while a
    /// kill at 19 on the fighter gives None.
    /// </summary>
    [Theory]
    [InlineData(5f, false, false, ImpactWord.None)]
    [InlineData(12f, false, false, ImpactWord.Nice)]
    [InlineData(19f, false, false, ImpactWord.Great)]
    [InlineData(2f, true, false, ImpactWord.Knockout)]
    [InlineData(19f, false, true, ImpactWord.None)] // the enemy's blows earn no praise
    [InlineData(19f, true, true, ImpactWord.None)]
    public void Strong_blows_earn_a_word_and_the_finishing_one_a_knockout(float speed, bool kills, bool onFighter, ImpactWord word) =>
        Assert.Equal(word, BlowFeel.WordOf(new BlowLanded { Speed = speed, Kills = kills, OnFighter = onFighter }));
}
