using System.Numerics;
using Core.Controls;
using Core.DISimple;
using Core.PlayerAssamble;
using Core.PlayerModule;
using Core.Shop;
using Core.UI;
using Ragbrawl.Autoplay;
using Ragbrawl.Content.Tests.Support;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Content.Tests.Controls;

/// <summary>
/// The shipped game played from the lobby to the next level's lobby, the shop and the settings with the keyboard
/// alone, and again with a pad alone: the stands, START, a won fight, NEXT, a purchase, the settings and back. No
/// pointer event reaches the game in either.
/// </summary>
public sealed class PlayWithoutPointerTests : IDisposable
{
    private readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    private InterfaceLayoutView Ui => new(_game);

    private readonly record struct InterfaceLayoutView(ShippedGame Game)
    {
        public LobbyScreen Lobby => Game.Scene.Interface.Lobby;
        public WinWindow Win => Game.Scene.Interface.Win;
        public SettingsWindow Settings => Game.Scene.Interface.Settings;
        public ShopWindow Shop => Game.Scene.Interface.Shop!;
    }

    private bool Shows(Component view) => view.gameObject.activeInHierarchy;

    [Fact]
    public void With_the_keys_alone_a_level_is_chosen_fought_won_and_the_next_one_the_shop_and_the_settings_reached()
    {
        var player = new KeysAndPad(_game, pad: false);
        // The fight itself is the built-in keyboard player's: limbs' keys, the arrows and Enter.
        var fighter = new AutoPlayer(_game.Context, new AutoplaySettings { Input = PlayerInput.Keys, Seed = 3 }) { Enabled = false };

        ChooseAndStart(player);
        // The lesson says the stroke with the keys.
        _game.Host.Host.RunFrames(3);
        Assert.Equal(DragTutorial.KeysCaption, LessonCaption());
        fighter.Enabled = true;
        _game.RunUntil(() => Shows(Ui.Win), 60f, "the win window after a fight with the keys");
        fighter.Enabled = false;
        Assert.True(fighter.Report.Results[0].Won);
        Assert.True(((KeyHand)fighter.Hand).Presses > 0);

        NextAndSettings(player);
        Assert.Equal(0, player.PointerEvents);
        Assert.Empty(_game.Host.Log.Errors);
    }

    [Fact]
    public void With_a_pad_alone_a_level_is_chosen_fought_won_and_the_next_one_the_shop_and_the_settings_reached()
    {
        var player = new KeysAndPad(_game, pad: true);
        ChooseAndStart(player);
        _game.Host.Host.RunFrames(3);
        Assert.Equal(DragTutorial.PadCaption, LessonCaption());
        PadFight(player, 60f);
        NextAndSettings(player);
        Assert.Equal(0, player.PointerEvents);
        Assert.Empty(_game.Host.Log.Errors);
    }

    private string? LessonCaption() =>
        _game.Host.Scene.FindObjectOfType<DragTutorial>() is { IsShowing: true } lesson ? lesson._caption?.text : null;

    private void ChooseAndStart(KeysAndPad player)
    {
        var assembly = _game.Scene.Assembly;
        _game.Run(1.1f);
        player.Press(assembly.LegStand(LegsParts.Hummer1).GetComponent<WorldFocusable>()!);
        _game.Run(1.1f);
        Assert.Contains("HANDS", _game.Scene.Assembly.View._assamblingBoardView!._boardText!.text);
        player.Press(assembly.HandStand(HandParts.Knife1).GetComponent<WorldFocusable>()!);
        _game.Run(1.1f);
        Assert.Contains("FIGHT", _game.Scene.Assembly.View._assamblingBoardView!._boardText!.text);
        player.Press(Ui.Lobby.StartButton!);
        _game.RunUntil(() => _game.Scene.Interface.Game.PlayerController is { activeInHierarchy: true }, 20f, "the handles");
    }

    private void NextAndSettings(KeysAndPad player)
    {
        _game.RunUntil(() => Ui.Win.NextLevelButton!.interactable, 10f, "NEXT to be pressable");
        player.Press(Ui.Win.NextLevelButton!);
        _game.RunUntil(() => Shows(Ui.Lobby) && !Shows(Ui.Win), 10f, "the next level's lobby");
        Assert.Contains("2", _game.Scene.Interface.Lobby._levelNumber!.text);

        Shop(player);

        player.Press(Ui.Lobby.SettingsButton!);
        Assert.True(Shows(Ui.Settings));
        // Every page by its tab, then back out with the pad's B or Esc.
        foreach (var page in Ui.Settings.Pages)
        {
            player.Press(page.Tab!);
            Assert.True(page.Content!.activeInHierarchy, $"the {page.Title} page shows");
        }
        if (player.Pad.IsConnected) player.Tap(GamepadButton.B);
        else player.Tap(KeyCode.Escape);
        Assert.False(Shows(Ui.Settings));
        Assert.True(Shows(Ui.Lobby));
    }

    /// <summary>
    /// The shop with the keys or the pad: the ring starts on the first tile a press acts on, an outfit is bought
    /// (as after a few more levels won) and worn, the ring stays in the window, and Esc or B closes it.
    /// </summary>
    private void Shop(KeysAndPad player)
    {
        ServiceLocator.Resolve<Player>()!.Wallet.AddMoney(MoneyType.Gemstone, 100);
        player.Press(Ui.Lobby.ShopButton!);
        Assert.True(Shows(Ui.Shop));
        var first = Ui.Shop.Tiles.First(t => t.Button!.IsInteractable());
        Assert.Same(first.Button, player.Focus.Focused);

        var ninja = Ui.Shop.Tiles.Single(t => t.Title == "NINJA");
        player.Press(ninja.Button!);
        Assert.Equal(ShopTileState.Worn, ninja.State);
        Assert.True(ServiceLocator.Resolve<ShopPurchases>()!.Unlocks.Owns(ServiceLocator.Resolve<ShopPurchases>()!.Catalogue.Find(Outfit.Ninja)!));
        // The tile pressed takes no more presses: the ring goes to the window's first tile, never behind it.
        Assert.True(player.Focus.Focused is Selectable { } on && on.transform.IsChildOf(Ui.Shop.transform), $"the ring is on {player.Focus.Focused}");

        if (player.Pad.IsConnected) player.Tap(GamepadButton.B);
        else player.Tap(KeyCode.Escape);
        Assert.False(Shows(Ui.Shop));
        Assert.True(Shows(Ui.Lobby));
    }

    /// <summary>
    /// Fights with the pad alone: the right stick picks the right foot, A holds it, the left stick leans toward the
    /// enemy's upper body (and through it) until the foot's handle is there, A lets go, a moment's rest, again.
    /// </summary>
    private void PadFight(KeysAndPad player, float seconds)
    {
        var sight = new Sight(_game.Context);
        var pad = player.Pad;
        var time = _game.Context.Time;
        float restUntil = 0f, heldSince = 0f;
        bool picked = false;
        float until = time.RealTime + seconds;
        while (!Shows(Ui.Win) && time.RealTime < until)
        {
            var handles = sight.Handles();
            var enemies = sight.LiveEnemies();
            if (handles.Count == 0 || enemies.Count == 0 || time.RealTime < restUntil)
            {
                pad.LeftStick(Vector2.Zero);
                _game.Host.Host.RunFrame();
                continue;
            }
            if (!picked)
            {
                pad.RightStick(new Vector2(0.8f, -0.8f));
                _game.Host.Host.RunFrame();
                pad.RightStick(Vector2.Zero);
                _game.Host.Host.RunFrame();
                picked = true;
                continue;
            }
            var foot = handles.First(h => h.IsPicked);
            var enemy = sight.ToScreen(sight.UpperBody(enemies[0]))!.Value;
            if (!foot.IsHeld)
            {
                player.Tap(GamepadButton.A);
                heldSince = time.RealTime;
                continue;
            }
            var toEnemy = enemy - foot.Point;
            var aim = enemy + (toEnemy.LengthSquared() > 1f ? Vector2.Normalize(toEnemy) : Vector2.UnitX) * 60f;
            var lean = aim - foot.AimPoint;
            pad.LeftStick(lean.Length() > 8f ? Vector2.Normalize(lean) : Vector2.Zero);
            if (toEnemy.Length() < 30f || time.RealTime - heldSince > 1.2f)
            {
                pad.LeftStick(Vector2.Zero);
                player.Tap(GamepadButton.A);
                restUntil = time.RealTime + 0.3f;
                continue;
            }
            _game.Host.Host.RunFrame();
        }
        pad.LeftStick(Vector2.Zero);
        Assert.True(Shows(Ui.Win), "the level is won with the pad alone");
    }

    public static TheoryData<string> Windows => new() { "lobby", "settings", "shop", "pause", "controls card", "lose", "win", "paused" };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_button_of_every_window_can_take_the_focus(string where)
    {
        var player = new KeysAndPad(_game, pad: false);
        _game.Run(1.1f);
        var (views, pages) = Open(where);
        foreach (var view in views)
        {
            for (int page = 0; page < Math.Max(1, pages); page++)
            {
                if (pages > 0) _game.Scene.Interface.Settings.ShowPage(page);
                _game.Host.Host.RunFrames(2);
                var buttons = view.GetComponentsInChildren<Selectable>()
                    .Where(s => s.isActiveAndEnabled && s.IsInteractable() && s.GetComponent<RectTransform>() is { } rt && OnScreen(rt.rect.center))
                    .ToList();
                Assert.NotEmpty(buttons);
                if (where == "paused")
                {
                    // Any key lifts the overlay; its one button, the whole screen, is the ring's until then.
                    Assert.Equal(buttons, player.Focus.Candidates());
                    player.Tap(KeyCode.Tab);
                    Assert.False(view.gameObject.activeInHierarchy);
                    continue;
                }
                // Tab steps through them all, whatever else can take the focus with them.
                player.Tap(KeyCode.Tab);
                var reached = new HashSet<Component>();
                for (int i = 0; i < player.Focus.Candidates().Count + 1; i++)
                {
                    if (player.Focus.Focused is { } focused) reached.Add(focused);
                    player.Tap(KeyCode.Tab);
                }
                foreach (var button in buttons)
                    Assert.True(reached.Contains(button), $"{where}: {button.name} takes the focus (page {page})");
            }
        }
    }

    private bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < _game.Context.ScreenWidth && p.Y < _game.Context.ScreenHeight;

    /// <summary>Opens the window named and returns its views and, for the settings, its number of pages.</summary>
    private (Component[] Views, int Pages) Open(string where)
    {
        var ui = _game.Scene.Interface;
        switch (where)
        {
            case "lobby":
                return ([ui.Lobby], 0);
            case "settings":
                _game.Tap(ui.Lobby.SettingsButton!);
                return ([ui.Settings], ui.Settings.Pages.Count);
            case "shop":
                // Gems enough for some items and not for others: every kind of price button shows.
                ServiceLocator.Resolve<Player>()!.Wallet.AddMoney(MoneyType.Gemstone, 300);
                _game.Tap(ui.Lobby.ShopButton!);
                return ([ui.Shop!], 0);
            case "pause":
                _game.Press(KeyCode.Escape);
                return ([UIManager.GetView<PauseWindow>()!], 0);
            case "controls card":
                _game.Press(KeyCode.F1);
                return ([UIManager.GetView<ControlsCard>()!], 0);
            case "lose":
                _game.Machine.SwitchToState(Core.States.GameplayStates.Lose);
                _game.Run(0.5f);
                return ([ui.Lose], 0);
            case "win":
                _game.Machine.SwitchToState(Core.States.GameplayStates.Finish);
                _game.RunUntil(() => ui.Win.NextLevelButton!.interactable, 5f, "the bonus paid");
                ui.Win.SetReplayAvailable(true);
                return ([ui.Win], 0);
            case "paused":
                _game.Host.Host.Pause(true);
                _game.Host.Host.RunFrame();
                return ([UIManager.GetView<PausedOverlay>()!], 0);
        }
        throw new ArgumentException(where);
    }
}
