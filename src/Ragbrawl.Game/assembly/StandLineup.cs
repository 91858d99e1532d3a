using System.Numerics;
using Core.DISimple;
using Core.PlayerModule;
using Core.Shop;
using Ragbrawl.Engine;

namespace Core.PlayerAssamble;

/// <summary>
/// Puts the stands on offer in their two groups along the row: every weapon a fighter has from the start, and
/// each one the shop sells once it is owned (the others' stands are put away). The groups stay apart however many
/// stands they hold: the row's three points, how wide the showcase shows, and what the lobby camera keeps in
/// view all follow the wider group. Arranged each time the machine is shown and whenever a weapon is bought.
/// </summary>
public sealed class StandLineup : Behaviour
{
    /// <summary>The stands, the machine's parts their layout moves, and the outline the lobby camera frames.</summary>
    public sealed record Wiring
    {
        /// <summary>The leg weapons' stands, in the row's order.</summary>
        public List<AssamblePart> LegStands { get; init; } = new();

        /// <summary>The hand weapons' stands, in the row's order.</summary>
        public List<AssamblePart> HandStands { get; init; } = new();

        /// <summary>The stands of weapons the shop sells: on offer once owned.</summary>
        public List<AssamblePart> Sold { get; init; } = new();

        public PlayerAssambleView? View { get; init; }
        public StandShowcase? Showcase { get; init; }
        public StageFraming? Framing { get; init; }

        /// <summary>What the lobby camera keeps in view whatever the stands, in the machine's space.</summary>
        public List<Vector3> Outline { get; init; } = new();

        /// <summary>The row's corners for a group one unit wide each side: their X is scaled by the wider group's.</summary>
        public List<Vector3> RowCorners { get; init; } = new();
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    /// <summary>From one stand to the next along the row.</summary>
    internal float _spacing = 0.64f;

    /// <summary>Half a caption's width beyond a group's end stand, with a margin.</summary>
    internal float _captionHalf = 0.375f;

    /// <summary>Over how far past a group's end a stand shrinks away.</summary>
    internal float _fade = 0.6f;

    /// <summary>The hand stands' centre along the row, at least.</summary>
    internal float _handsCentre = 3.6f;

    /// <summary>How far beyond the hand stands the row goes when both weapons are chosen, at least.</summary>
    internal float _pastHands = 4f;

    private readonly List<Transform> _shown = new();
    private Unlocks? _unlocks;
    private readonly Action<ShopItem> _onOwned;

    public StandLineup() => _onOwned = _ => Arrange();

    /// <summary>The stands on offer now, legs then hands.</summary>
    public IReadOnlyList<Transform> Shown => _shown;

    protected override void OnEnable()
    {
        if (!Follow()) Arrange();
    }

    // A machine in the scene from the start shows before the game has read what is owned: it looks again each
    // frame until it can.
    protected override void Update()
    {
        if (_unlocks is null) Follow();
    }

    private bool Follow()
    {
        if (!ServiceLocator.TryResolve<Unlocks>(out var unlocks)) return false;
        _unlocks = unlocks;
        unlocks.OnOwned += _onOwned;
        Arrange();
        return true;
    }

    protected override void OnDisable()
    {
        if (_unlocks is not null) _unlocks.OnOwned -= _onOwned;
        _unlocks = null;
    }

    /// <summary>Lays the stands on offer out now.</summary>
    public void Arrange()
    {
        int legs = Offered(Wired.LegStands);
        int hands = Offered(Wired.HandStands);
        float widest = (Math.Max(legs, hands) - 1) / 2f * _spacing;
        float full = widest + _captionHalf;
        float gone = full + _fade;
        // Each group's nearest stand stays past the showcase's edge while the other group is in front.
        float handsAt = MathF.Max(_handsCentre, gone + widest);
        float pastHands = MathF.Max(_pastHands, gone + widest);
        _shown.Clear();
        Place(Wired.LegStands, legs, 0f);
        Place(Wired.HandStands, hands, handsAt);

        Wired.Showcase?.Set(full, gone, _shown);
        if (Wired.Framing is { } framing)
        {
            var points = new List<Vector3>(Wired.Outline);
            foreach (var corner in Wired.RowCorners) points.Add(new Vector3(corner.X * full, corner.Y, corner.Z));
            framing._points = points;
            if (framing.isActiveAndEnabled) framing.Frame();
        }
        MoveRowPoints([0f, -handsAt, -(handsAt + pastHands)]);
    }

    private int Offered(List<AssamblePart> stands)
    {
        int offered = 0;
        foreach (var stand in stands)
            if (IsOffered(stand)) offered++;
        return offered;
    }

    // The group's stands on offer evenly about its centre, the others put away.
    private void Place(List<AssamblePart> stands, int offered, float centre)
    {
        int i = 0;
        foreach (var stand in stands)
        {
            if (!IsOffered(stand))
            {
                stand.gameObject.SetActive(false);
                continue;
            }
            var at = stand.transform.localPosition;
            stand.transform.localPosition = new Vector3(at.X, at.Y, centre + (i - (offered - 1) / 2f) * _spacing);
            _shown.Add(stand.transform);
            i++;
        }
    }

    private bool IsOffered(AssamblePart stand)
    {
        if (!Wired.Sold.Contains(stand)) return true;
        if (!ServiceLocator.TryResolve<ShopPurchases>(out var shop)) return false;
        var item = stand.bodyPartType == AssamblePart.BodyPartType.Hands ? shop.Catalogue.Find(stand.handPart) : shop.Catalogue.Find(stand.legPart);
        return item is not null && shop.Owns(item);
    }

    private void MoveRowPoints(List<float> points)
    {
        if (Wired.View is not { } view) return;
        var now = view._allStandsZMovePoints;
        bool same = now.Count == points.Count;
        for (int i = 0; same && i < points.Count; i++) same = MathF.Abs(now[i] - points[i]) < 1e-4f;
        if (same) return;
        view._allStandsZMovePoints = points;
        if (view._allStands is not null) view.SettleAtCurrentPoint();
    }
}
