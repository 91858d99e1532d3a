using Core.DISimple;
using Core.PlayerModule;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

namespace Core.Shop;

/// <summary>One outfit as a fighter wears it: a colour for each of the fighter's dress materials, and its head piece.</summary>
public sealed class OutfitLook
{
    public Outfit outfit;

    /// <summary>One colour per material of the wardrobe, in the same order.</summary>
    public List<Color> colours = new();

    /// <summary>The shapes shown only with this outfit (its head piece; the classic headband).</summary>
    public List<GameObject> pieces = new();

    /// <summary>Whether the fighter's own hair shows under the head piece.</summary>
    public bool showsHair = true;
}

/// <summary>
/// Dresses a fighter in the outfit worn: every outfit's head piece is built on the fighter and hidden, and the
/// dress materials are coloured to match. It puts on the worn outfit whenever it is shown, and again each time
/// another is put on. The dress materials are the fighter's own (a template's copies share them), so the
/// fighter in the fight and the one on the assembly machine each have a wardrobe.
/// </summary>
public sealed class FighterWardrobe : Behaviour
{
    /// <summary>The dress materials and every outfit's look.</summary>
    public sealed record Wiring
    {
        public List<Material> Materials { get; init; } = new();
        public List<OutfitLook> Looks { get; init; } = new();
        public GameObject? Hair { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    private readonly Action<Outfit> _onWorn;
    private Unlocks? _unlocks;

    public FighterWardrobe() => _onWorn = Wear;

    /// <summary>The outfit on now.</summary>
    public Outfit Wearing { get; private set; }

    protected override void OnEnable()
    {
        if (!Follow()) Wear(Outfit.Classic);
    }

    // A figure in the scene from the start shows before the game has read what is worn: it looks again each frame
    // until it can.
    protected override void Update()
    {
        if (_unlocks is null) Follow();
    }

    private bool Follow()
    {
        if (!ServiceLocator.TryResolve<Unlocks>(out var unlocks)) return false;
        _unlocks = unlocks;
        unlocks.OnWornChanged += _onWorn;
        Wear(unlocks.Worn);
        return true;
    }

    protected override void OnDisable()
    {
        if (_unlocks is not null) _unlocks.OnWornChanged -= _onWorn;
        _unlocks = null;
    }

    /// <summary>Puts <paramref name="outfit"/> on; one without a look leaves the fighter as it is.</summary>
    public void Wear(Outfit outfit)
    {
        OutfitLook? look = null;
        foreach (var l in Wired.Looks)
            if (l.outfit == outfit) look = l;
        if (look is null) return;
        foreach (var other in Wired.Looks)
            foreach (var piece in other.pieces)
                piece.SetActive(other == look);
        var materials = Wired.Materials;
        for (int i = 0; i < materials.Count && i < look.colours.Count; i++) materials[i].color = look.colours[i];
        Wired.Hair?.SetActive(look.showsHair);
        Wearing = outfit;
    }
}
