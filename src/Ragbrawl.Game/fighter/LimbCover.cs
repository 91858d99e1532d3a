using Core.Events;
using Ragbrawl.Engine;

namespace Core.Gameplay;

/// <summary>
/// Sits on a weapon that wraps its limb's end (a shell over the boot): while the weapon is shown, the limb's end
/// itself strikes as the weapon does, since whatever part of it meets the enemy first is inside the weapon. Put
/// away, the limb's end is a bare limb again.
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
        if (Wired.Limb is { } limb) limb.Kind = Wired.Kind;
    }

    protected override void OnDisable()
    {
        if (Wired.Limb is { } limb && limb.Kind == Wired.Kind) limb.Kind = BlowKind.Limb;
    }
}
