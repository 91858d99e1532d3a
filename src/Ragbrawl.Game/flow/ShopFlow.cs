using Core.Shop;
using Core.UI;

namespace Core.States;

/// <summary>
/// The lobby's shop button opens the shop window with the balance and every item as it stands. A press on an item
/// buys it (an outfit bought is put on at once), or puts an owned outfit on; short of gems, a toast says how many
/// more are needed; a purchase that could not be saved says so and takes nothing. The close button (or Esc) hides
/// the window, and the lobby shows the balance left.
/// </summary>
public sealed class ShopFlow
{
    public const string CouldNotSaveMessage = "COULD NOT SAVE: NOTHING WAS BOUGHT";

    private readonly LobbyScreen _lobbyScreen;
    private readonly ShopWindow _shopWindow;
    private readonly ShopPurchases _purchases;
    private readonly ToastMessagesService? _toasts;
    private readonly GameScreen? _gameScreen;

    /// <param name="gameScreen">Shows the balance in the fight; the lobby sets it only as it is entered.</param>
    public ShopFlow(LobbyScreen lobbyScreen, ShopWindow shopWindow, ShopPurchases purchases, ToastMessagesService? toasts, GameScreen? gameScreen = null)
    {
        _lobbyScreen = lobbyScreen;
        _gameScreen = gameScreen;
        _shopWindow = shopWindow;
        _purchases = purchases;
        _toasts = toasts;
        lobbyScreen.InitShopButtonCallback(Open);
        shopWindow.InitCallback(Close, OnTilePressed);
        Core.DISimple.ServiceLocator.Register(this);
    }

    /// <summary>"5 MORE GEMS NEEDED", "1 MORE GEM NEEDED".</summary>
    public static string ShortMessage(int gemsShort) => $"{ViewTexts.Number(gemsShort)} MORE {(gemsShort == 1 ? "GEM" : "GEMS")} NEEDED";

    /// <summary>"NINJA BOUGHT!".</summary>
    public static string BoughtMessage(ShopItem item) => $"{item.Title} BOUGHT!";

    public void Open()
    {
        Refresh();
        _shopWindow.Show();
    }

    private void Close()
    {
        _shopWindow.Hide();
        _lobbyScreen.SetCurrentGems(_purchases.Gems);
    }

    private void OnTilePressed(int index)
    {
        var items = _purchases.Catalogue.Items;
        if (index < 0 || index >= items.Count) return;
        var item = items[index];
        if (_purchases.Owns(item))
        {
            _purchases.Wear(item);
        }
        else
        {
            var purchase = _purchases.Buy(item);
            switch (purchase.Result)
            {
                case PurchaseResult.Bought:
                    _purchases.Wear(item);
                    _toasts?.SetToastMessage(BoughtMessage(item));
                    break;
                case PurchaseResult.ShortOfGems:
                    _toasts?.SetToastMessage(ShortMessage(purchase.GemsShort));
                    break;
                case PurchaseResult.NotSaved:
                    _toasts?.SetToastMessage(CouldNotSaveMessage);
                    break;
            }
        }
        Refresh();
    }

    /// <summary>The balance and each tile as things stand.</summary>
    private void Refresh()
    {
        _shopWindow.SetBalance(_purchases.Gems);
        _lobbyScreen.SetCurrentGems(_purchases.Gems);
        _gameScreen?.SetCurrentGems(_purchases.Gems);
        var items = _purchases.Catalogue.Items;
        var tiles = _shopWindow.Tiles;
        for (int i = 0; i < tiles.Count; i++)
        {
            if (i >= items.Count)
            {
                tiles[i].gameObject.SetActive(false);
                continue;
            }
            var item = items[i];
            tiles[i].gameObject.SetActive(true);
            tiles[i].SetItem(item.Title, KindOf(item));
            var state = !_purchases.Owns(item) ? (_purchases.Gems >= item.Price ? ShopTileState.Buy : ShopTileState.Short)
                : item.Kind != ShopItemKind.Outfit ? ShopTileState.Owned
                : _purchases.Wears(item) ? ShopTileState.Worn : ShopTileState.Wear;
            tiles[i].Show(state, item.Price);
        }
    }

    private static string KindOf(ShopItem item) => item.Kind switch
    {
        ShopItemKind.Outfit => "OUTFIT",
        ShopItemKind.HandWeapon => "HANDS",
        _ => "LEGS",
    };
}
