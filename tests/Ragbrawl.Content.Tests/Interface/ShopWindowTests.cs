using Core.DISimple;
using Core.PlayerModule;
using Core.Shop;
using Core.States;
using Core.UI;
using Ragbrawl.Content.Tests.Support;
using Ragbrawl.Engine;

namespace Ragbrawl.Content.Tests.Interface;

/// <summary>The shipped shop window, pressed as a player presses it: what each tile says as the balance and the purchases change.</summary>
public sealed class ShopWindowTests : IDisposable
{
    private readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    private ShopWindow Window => _game.Scene.Interface.Shop!;

    private ShopTile Tile(string title) => Window.Tiles.Single(t => t.Title == title);

    private List<string> Toasts() =>
        _game.Host.Scene.FindObjectsOfType<ToastMessage>().Where(t => t.gameObject.activeInHierarchy).Select(t => t.Label!.text).ToList();

    [Fact]
    public void EachTileSaysWhatAPressDoesAndDoesIt()
    {
        ServiceLocator.Resolve<Player>()!.Wallet.AddMoney(MoneyType.Gemstone, 150);
        _game.Tap(_game.Scene.Interface.Lobby.ShopButton!);
        Assert.Equal("150", Window.BalanceText);
        Assert.Equal((ShopTileState.Worn, ShopTile.WornWord), (Tile("CLASSIC").State, Tile("CLASSIC").ButtonText));
        Assert.Equal((ShopTileState.Buy, "100"), (Tile("NINJA").State, Tile("NINJA").ButtonText));
        Assert.Equal((ShopTileState.Short, "200"), (Tile("PIRATE").State, Tile("PIRATE").ButtonText));
        Assert.False(Tile("CLASSIC").Button!.interactable);

        // Out of reach: a toast says by how much, and nothing is bought.
        _game.Tap(Tile("PIRATE").Button!);
        Assert.Contains(ShopFlow.ShortMessage(50), Toasts());
        Assert.Equal(("150", ShopTileState.Short), (Window.BalanceText, Tile("PIRATE").State));

        // Bought: put on at once, the balance and the other tiles follow.
        _game.Tap(Tile("NINJA").Button!);
        Assert.Contains(ShopFlow.BoughtMessage(ServiceLocator.Resolve<ShopPurchases>()!.Catalogue.Find(Outfit.Ninja)!), Toasts());
        Assert.Equal(("50", ShopTileState.Worn, ShopTileState.Wear), (Window.BalanceText, Tile("NINJA").State, Tile("CLASSIC").State));
        Assert.Equal((ShopTileState.Short, ShopTileState.Short), (Tile("SABRE").State, Tile("ANVIL").State));
        Assert.Equal("50", _game.Scene.Interface.Lobby._currentMoney!.text);

        // The back key closes the window; opened again, it shows the same.
        _game.Press(KeyCode.Escape);
        Assert.False(Window.gameObject.activeInHierarchy);
        _game.Tap(_game.Scene.Interface.Lobby.ShopButton!);
        Assert.Equal(("50", ShopTileState.Worn), (Window.BalanceText, Tile("NINJA").State));
        Assert.Empty(_game.Host.Log.Errors);
    }

    [Fact]
    public void WhileTheShopIsOpenTheStandsTakeNoTap()
    {
        _game.Run(1.1f);
        _game.Tap(_game.Scene.Interface.Lobby.ShopButton!);
        var stand = _game.Scene.Assembly.LegStand(Core.PlayerAssamble.LegsParts.Axe1);
        _game.Tap(_game.StandPoint(stand));
        Assert.Equal(Core.PlayerAssamble.LegsParts.None, _game.Levels.PlayerAssambleModel!.CurrentLeg);
    }
}
