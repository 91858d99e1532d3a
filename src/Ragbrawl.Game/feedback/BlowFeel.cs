using Core.Events;
using Ragbrawl.Engine;

namespace Core.Feedback;

/// <summary>The word a blow earns over its contact point.</summary>
public enum ImpactWord
{
    None = 0,
    Nice = 1,
    Great = 2,
    Knockout = 3,
}

/// <summary>
/// How hard a blow feels, from its speed: the numbers every impact effect and sound is scaled by. Measured
/// blows of the shipped fights meet at 1 to 40 units a second, most between 5 and 20.
/// </summary>
public static class BlowFeel
{
    /// <summary>At or below this speed a blow is as light as blows get.</summary>
    public const float SoftSpeed = 1.5f;

    /// <summary>At or above this speed a blow is as hard as blows get.</summary>
    public const float HardSpeed = 20f;

    public const float ShortestHitStop = 0.04f;
    public const float LongestHitStop = 0.09f;
    public const float KillingHitStop = 0.15f;

    /// <summary>Strength from which a blow on an enemy earns "NICE!".</summary>
    public const float NiceStrength = 0.55f;

    /// <summary>Strength from which a blow on an enemy earns "GREAT!".</summary>
    public const float GreatStrength = 0.85f;

    /// <summary>0 for the lightest blow, 1 for the hardest.</summary>
    public static float Strength(float speed) =>
        float.IsFinite(speed) ? Mathf.Clamp01((speed - SoftSpeed) / (HardSpeed - SoftSpeed)) : 0f;

    /// <summary>How long the game holds still, in real seconds: longer for harder blows, longest for a kill.</summary>
    public static float HitStopSeconds(float speed, bool kills) =>
        kills ? KillingHitStop : ShortestHitStop + (LongestHitStop - ShortestHitStop) * Strength(speed);

    /// <summary>The sound of the blow: the fighter's own when it is struck, else the striking weapon's.</summary>
    public static string SoundOf(BlowLanded blow) =>
        blow.OnFighter
            ? SoundNames.FighterHurt
            : blow.Kind switch
            {
                BlowKind.Blade => SoundNames.Slash,
                BlowKind.Hammer => SoundNames.HammerThud,
                BlowKind.Bullet => SoundNames.BulletHit,
                BlowKind.Sabre => SoundNames.SabreRing,
                BlowKind.Mace => SoundNames.MaceCrunch,
                BlowKind.Spikes => SoundNames.SpikesStab,
                BlowKind.Anvil => SoundNames.AnvilClang,
                _ => SoundNames.Punch,
            };

    /// <summary>The volume of the softest blow: even on a phone's speaker it stands well clear of the music.</summary>
    public const float SoftestVolume = 0.7f;

    /// <summary>Louder for harder blows, never so soft it is lost under the music.</summary>
    public static float Volume(float strength, bool kills) =>
        kills ? 1f : SoftestVolume + (1f - SoftestVolume) * Mathf.Clamp01(strength);

    /// <summary>Harder blows sound a little deeper.</summary>
    public static float Pitch(float strength, bool kills) => kills ? 0.9f : 1.06f - 0.12f * Mathf.Clamp01(strength);

    /// <summary>Words are for the player's blows: "KO!" for the finishing one, praise for strong ones.</summary>
    public static ImpactWord WordOf(BlowLanded blow)
    {
        if (blow.OnFighter) return ImpactWord.None;
        if (blow.Kills) return ImpactWord.Knockout;
        float s = Strength(blow.Speed);
        return s >= GreatStrength ? ImpactWord.Great : s >= NiceStrength ? ImpactWord.Nice : ImpactWord.None;
    }

    public static string TextOf(ImpactWord word) => word switch
    {
        ImpactWord.Nice => "NICE!",
        ImpactWord.Great => "GREAT!",
        ImpactWord.Knockout => "KO!",
        _ => "",
    };
}
