using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Core.UI;

/// <summary>What an item's button offers: to buy it at its price (or its price, out of reach yet), to wear it, or that it is worn or owned.</summary>
public enum ShopTileState
{
    Buy = 0,
    Wear = 1,
    Worn = 2,
    Owned = 3,
    /// <summary>The price, more than the balance: a press says how many gems are missing.</summary>
    Short = 4,
}

/// <summary>
/// One item in the shop window: its name and kind, a swatch, and one button that says what a press does: its
/// price in gems while it is not owned (muted while the balance is short of it), WEAR for an owned outfit, WORN for
/// the one on, OWNED for a weapon.
/// </summary>
public sealed class ShopTile : Behaviour
{
    public const string WearWord = "WEAR";
    public const string WornWord = "WORN";
    public const string OwnedWord = "OWNED";

    /// <summary>How much darker the button's base is than its face.</summary>
    public const float DepthShade = 0.62f;

    /// <summary>The tile's labels, button and the colours of its button's face.</summary>
    public sealed record Wiring
    {
        public Text? Title { get; init; }
        public Text? Kind { get; init; }
        public Button? Button { get; init; }
        public Text? ButtonLabel { get; init; }
        public Image? ButtonFace { get; init; }
        /// <summary>The button's base under its face, drawn a shade darker than the face.</summary>
        public Image? ButtonDepth { get; init; }
        /// <summary>The gem shown beside a price.</summary>
        public GameObject? PriceGem { get; init; }
        public Color BuyColour { get; init; } = Color.white;
        public Color WearColour { get; init; } = Color.white;
        public Color WornColour { get; init; } = Color.white;
        public Color OwnedColour { get; init; } = Color.white;
        public Color ShortColour { get; init; } = Color.white;
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    /// <summary>How far the price moves over to make room for its gem, in the tile's units.</summary>
    internal float _priceShift = 30f;

    public Button? Button => Wired.Button;

    public string Title => Wired.Title?.text ?? "";

    /// <summary>What the button says now.</summary>
    public string ButtonText => Wired.ButtonLabel?.text ?? "";

    public ShopTileState State { get; private set; }

    public void SetItem(string title, string kind)
    {
        if (Wired.Title is { } t) t.text = title;
        if (Wired.Kind is { } k) k.text = kind;
    }

    /// <summary>Shows what the button does now; the worn outfit's and an owned weapon's take no press.</summary>
    public void Show(ShopTileState state, int price)
    {
        State = state;
        bool priced = state is ShopTileState.Buy or ShopTileState.Short;
        if (Wired.ButtonLabel is { } label)
        {
            label.text = state switch
            {
                ShopTileState.Buy or ShopTileState.Short => ViewTexts.Number(price),
                ShopTileState.Wear => WearWord,
                ShopTileState.Worn => WornWord,
                _ => OwnedWord,
            };
            if (label.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = rt.anchoredPosition with { X = priced ? _priceShift : 0f };
        }
        Wired.PriceGem?.SetActive(priced);
        var colour = state switch
        {
            ShopTileState.Buy => Wired.BuyColour,
            ShopTileState.Wear => Wired.WearColour,
            ShopTileState.Worn => Wired.WornColour,
            ShopTileState.Short => Wired.ShortColour,
            _ => Wired.OwnedColour,
        };
        if (Wired.ButtonFace is { } face) face.color = colour;
        if (Wired.ButtonDepth is { } depth) depth.color = new Color(colour.r * DepthShade, colour.g * DepthShade, colour.b * DepthShade, colour.a);
        if (Wired.Button is { } button) button.interactable = state is ShopTileState.Buy or ShopTileState.Short or ShopTileState.Wear;
    }
}
