using System.Numerics;
using Ragbrawl.Engine;

namespace Core.Events;

/// <summary>What struck: a bare limb, or the kind of weapon or shot it carried.</summary>
public enum BlowKind
{
    /// <summary>A punch or a kick.</summary>
    Limb = 0,

    /// <summary>A knife, the claws or the axe: a slash.</summary>
    Blade = 1,

    /// <summary>A hammer: a heavy thud.</summary>
    Hammer = 2,

    /// <summary>A bullet.</summary>
    Bullet = 3,

    /// <summary>The sabre: a long ringing cut.</summary>
    Sabre = 4,

    /// <summary>The mace: a spiked, crunching knock.</summary>
    Mace = 5,

    /// <summary>The boot spikes: a short sharp stab.</summary>
    Spikes = 6,

    /// <summary>The anvil: a heavy iron clang.</summary>
    Anvil = 7,
}

/// <summary>
/// A blow that hurt, either way, posted by the struck side's life system once the one-hit-at-a-time gate has let
/// it through, so effects, sound and the replay react only to blows that counted. Each life system keeps one
/// record and refills it for every blow: copy what you keep.
/// </summary>
public sealed class BlowLanded
{
    /// <summary>Where the blow touched, in world space.</summary>
    public Vector3 Point;

    /// <summary>How fast the striking side met the struck one, in units per second.</summary>
    public float Speed;

    public BlowKind Kind;

    /// <summary>True when the fighter was struck; false when an enemy was.</summary>
    public bool OnFighter;

    /// <summary>The struck character's root (the object with its life system).</summary>
    public GameObject? Struck;

    /// <summary>Whether this blow took the last of the struck side's health.</summary>
    public bool Kills;

    /// <summary>
    /// True when the replay of the finishing blow shows a recorded blow again: its effects and sound play, but
    /// nothing that acts on the game (no hit-stop, no shake of the game's camera).
    /// </summary>
    public bool Replayed;

    /// <summary>Fills the record for the next blow, every field, so nothing of the last one is left in it.</summary>
    public BlowLanded Set(Vector3 point, float speed, BlowKind kind, bool onFighter, GameObject? struck, bool kills, bool replayed = false)
    {
        Point = point;
        Speed = speed;
        Kind = kind;
        OnFighter = onFighter;
        Struck = struck;
        Kills = kills;
        Replayed = replayed;
        return this;
    }
}
