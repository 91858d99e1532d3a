using System.Numerics;
using Core.Shop;
using Core.UI;
using Ragbrawl.Content.Characters.Looks;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;
using static Ragbrawl.Content.Interface.UiKit;

namespace Ragbrawl.Content.Interface;

/// <summary>
/// The shop: the lobby's SHOP button (under the gems in a tall window, beside them in the wide column) and its
/// window, a card with the balance and one tile per item of the catalogue, in three columns in a tall window and
/// four in a wide one. Esc closes it, and a card too big for a short window shrinks to fit.
/// </summary>
public static class ShopWindowBuilder
{
    public const string ShopButtonName = "ShopButton";

    private static readonly Vector2 TallCard = new(960, 1540);
    private static readonly Vector2 WideCard = new(1280, 1250);
    private static readonly Vector2 TileSize = new(280, 290);
    private const float TileGap = 18f;
    private const float TilesFromTop = 250f;
    private const int TallColumns = 3;
    private const int WideColumns = 4;

    // A price out of reach: the buy button's green, greyed.
    private static readonly Color ShortFace = Color.FromHex("#6F9A74");

    public static ShopWindow Build(Transform windows, LobbyScreen lobby, ShopCatalogue catalogue)
    {
        lobby.Wire(lobby.Wired with { ShopButton = BuildLobbyButton(lobby.transform) });

        var go = Stretch(windows, "ShopWindow");
        var window = go.AddComponent<ShopWindow>();
        window._hideOnAwake = true;
        // Takes every press outside the card, so nothing behind the window reacts.
        Paint(Stretch(go.transform, "Backdrop"), Palette.Dim, takesPointer: true);
        var card = Card(go.transform, new Vector2(0, 0), TallCard);
        PlaceCard(card);

        var ribbon = Ribbon(card, 600, Palette.Gem, Palette.GemDark);
        Label(ribbon, "Title", "SHOP", 84, Palette.White, Center, new Vector2(0, 2), new Vector2(560, 128));
        var close = CloseButton(card);

        var balance = Panel(card, "Balance", Top, new Vector2(0, -125), new Vector2(360, 104), Palette.Ink.WithAlpha(0.75f), 52, Top);
        Gem(balance.transform, "BalanceGem", Left, new Vector2(60, 3), 66);
        var balanceText = Label(balance.transform, "Gems", "0", 58, Palette.White, Right, new Vector2(-40, 0), new Vector2(240, 104),
            TextAlignment.MiddleRight, pivot: Right);

        var tiles = new List<ShopTile>();
        for (int i = 0; i < catalogue.Items.Count; i++) tiles.Add(Tile(card, i, catalogue.Items[i]));

        window.Wire(new ShopWindow.Wiring { Balance = balanceText, Tiles = tiles, CloseButton = close });
        go.AddComponent<BackKeyButton>().Wire(new BackKeyButton.Wiring { Button = close });
        card.parent!.gameObject.AddComponent<ScaleToFit>();
        return window;
    }

    // Pink like the gems it spends: under the gem balance in a tall window, beside it in the wide column.
    private static Button BuildLobbyButton(Transform lobby)
    {
        var button = Button3D(lobby, ShopButtonName, "SHOP", Palette.Gem, Palette.GemDark, TopLeft, new Vector2(30, -255), new Vector2(240, 100), 52,
            TopLeft);
        AspectLayout.Add(button.GetComponent<RectTransform>()!,
            RectPlacement.At(TopRight, new Vector2(-DesktopInterfaceBuilder.ColumnWidth / 2f + 150, -345), new Vector2(240, 100), Top),
            DesktopInterfaceBuilder.WideFrom);
        return button;
    }

    // The rim, the body and the well of the card, each at its size for the window's shape.
    private static void PlaceCard(Transform body)
    {
        var rim = body.parent!.GetComponent<RectTransform>()!;
        AspectLayout.Add(rim, RectPlacement.Of(rim) with { SizeDelta = WideCard + new Vector2(16, 16) }, DesktopInterfaceBuilder.WideFrom);
        var own = body.GetComponent<RectTransform>()!;
        AspectLayout.Add(own, RectPlacement.Of(own) with { SizeDelta = WideCard }, DesktopInterfaceBuilder.WideFrom);
        if (body.Find("Well")?.GetComponent<RectTransform>() is { } well)
            AspectLayout.Add(well, RectPlacement.Of(well) with { SizeDelta = WideCard - new Vector2(60, 200) }, DesktopInterfaceBuilder.WideFrom);
    }

    private static Vector2 TileAt(int index, int columns)
    {
        int row = index / columns, column = index % columns;
        return new Vector2((column - (columns - 1) / 2f) * (TileSize.X + TileGap), -TilesFromTop - row * (TileSize.Y + TileGap));
    }

    private static ShopTile Tile(Transform card, int index, ShopItem item)
    {
        var go = Element(card, "Tile" + index, Top, TileAt(index, TallColumns), TileSize, Top);
        AspectLayout.Add(go.GetComponent<RectTransform>()!, RectPlacement.At(Top, TileAt(index, WideColumns), TileSize, Top), DesktopInterfaceBuilder.WideFrom);
        var t = go.transform;
        Paint(go, Palette.Ink.WithAlpha(0.45f), ImageShape.RoundedRectangle, 36);

        // Top to bottom with room between, so that a larger text size, which fills each box, never runs into the button.
        var kind = Label(t, "Kind", "", 32, Palette.Soft, Top, new Vector2(0, -8), new Vector2(250, 36), outline: false);
        Swatch(t, item);
        var title = Label(t, "Title", item.Title, 44, Palette.White, Top, new Vector2(0, -126), new Vector2(260, 46));

        var button = Button3D(t, "Button", ViewTexts.Number(item.Price), Palette.GoFace, Palette.GoDepth, Bottom, new Vector2(0, 12), new Vector2(240, 92), 46,
            Bottom);
        // WORN and OWNED take no press but keep their colours: they are answers, not buttons out of use.
        button.disabledColor = Color.white;
        var buttonFace = (Image)button.targetGraphic!;
        var buttonLabel = buttonFace.transform.Find("Label")!.GetComponent<Text>()!;
        var gem = Gem(buttonFace.transform, "PriceGem", Left, new Vector2(40, 2), 40);

        // The keys and a pad start on the first tile a press would do something on.
        button.gameObject.AddComponent<FocusFirst>();

        var tile = go.AddComponent<ShopTile>();
        tile.Wire(new ShopTile.Wiring
        {
            Title = title,
            Kind = kind,
            Button = button,
            ButtonLabel = buttonLabel,
            ButtonFace = buttonFace,
            ButtonDepth = button.GetComponent<Image>(),
            PriceGem = gem,
            BuyColour = Palette.GoFace,
            WearColour = Palette.GearFace,
            WornColour = Palette.GoldDeep,
            OwnedColour = Palette.SwitchOff,
            ShortColour = ShortFace,
        });
        tile._priceShift = 20f;
        return tile;
    }

    // An outfit's top with its accent beside it; a weapon in the colour of its stands.
    private static void Swatch(Transform tile, ShopItem item)
    {
        var (main, accent) = item.Kind switch
        {
            ShopItemKind.Outfit => (Outfits.Plan(item.Outfit).Top, Outfits.Plan(item.Outfit).Accent),
            ShopItemKind.HandWeapon => (Color.FromHex("#5B6BD6"), Color.FromHex("#D5DCE4")),
            _ => (Color.FromHex("#FF9F1C"), Color.FromHex("#D5DCE4")),
        };
        var disc = Disc(tile, "Swatch", Top, new Vector2(0, -84), 72, Palette.CardEdge);
        Disc(disc.transform, "Main", Center, Vector2.Zero, 63, main);
        Disc(disc.transform, "Accent", Center, new Vector2(23, -22), 31, accent);
    }
}
