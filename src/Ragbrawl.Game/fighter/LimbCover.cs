using Core.Events;
using Ragbrawl.Engine;

namespace Core.Gameplay;

/// <summary>
/// Sits on a weapon fitted to a limb's end (a blade strapped to the boot, a shell over it): while the weapon is
/// shown, the limb's end itself strikes as the weapon does. The boot's own collider meets the enemy in the same
/// step as the weapon's and is usually the first contact, so without this a kick with a fitted weapon would land
/// as a bare boot. Put away, the limb's end is a bare limb again.
/// </summary>
public sealed class LimbCover : Behaviour
{
    /// <summary>The limb's end and the blow the weapon gives.</summary>
    public sealed record Wiring
    {
        public BlowSource? Limb { get; init; }
        public BlowKind Kind { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    protected override void OnEnable()
    {
        if (Wired.Limb is not { } limb) return;
        limb.Kind = Wired.Kind;
        limb.CoveredBy = this;
    }

    // Only the weapon that covers the limb now uncovers it: another of the same kind may have been shown first.
    protected override void OnDisable()
    {
        if (Wired.Limb is not { } limb || !ReferenceEquals(limb.CoveredBy, this)) return;
        limb.Kind = BlowKind.Limb;
        limb.CoveredBy = null;
    }
}
