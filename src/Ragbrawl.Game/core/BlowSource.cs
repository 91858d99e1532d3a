using Core.Events;
using Ragbrawl.Engine;

namespace Core.Gameplay;

/// <summary>
/// Marks a striking collider with the kind of blow it gives (a weapon's edge or head, a bullet). A striker without
/// one is a bare limb.
/// </summary>
public sealed class BlowSource : Component
{
    public BlowKind Kind;

    /// <summary>The fitted weapon this limb's end strikes as, if any (see <see cref="LimbCover"/>).</summary>
    internal LimbCover? CoveredBy;

    /// <summary>The kind of blow <paramref name="striker"/> gives.</summary>
    public static BlowKind Of(GameObject striker) => striker.GetComponent<BlowSource>() is { } source ? source.Kind : BlowKind.Limb;
}
