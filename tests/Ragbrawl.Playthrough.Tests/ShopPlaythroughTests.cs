using System.Numerics;
using Core.DISimple;
using Core.Events;
using Core.Gameplay;
using Core.PlayerAssamble;
using Core.PlayerModule;
using Core.Shop;
using Core.UI;
using Ragbrawl.Autoplay;
using Ragbrawl.Content.Weapons;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Playthrough.Tests;

/// <summary>
/// What the gems buy, played through the pointer only: the quick player wins levels; then the test, as a player
/// would, opens the shop, buys the ninja outfit and the sabre, takes the outfit off and puts it on again. A new
/// start on the same data folder keeps the balance, the outfit worn and the sabre, whose stand is on the machine:
/// the player fits it and wins a level with it, in the outfit. Each weapon the shop sells lands blows of its own.
/// </summary>
public sealed class ShopPlaythroughTests
{
    private const float LevelLimit = 180f;
    private const int Wins = 18;

    [Fact]
    public void GemsWonBuyAnOutfitAndAWeaponTheFighterWinsWith()
    {
        string folder = Directory.CreateTempSubdirectory("ragbrawl-shop-play-").FullName;
        try
        {
            int left;
            using (var run = new GameRun(new AutoplaySettings { Seed = 1, StopAfter = Wins }, folder))
            {
                // The gems are what is checked: on Easy the quick player wins each of the 18 levels at the first try,
                // where the second pass on Normal may cost it one.
                run.Host.Context.Get<Core.Challenge.RunDifficulty>().Override = Core.Challenge.Difficulty.Easy;
                run.RunUntil(() => run.Player.IsDone, Wins * LevelLimit, $"{Wins} level results");
                Assert.All(run.Player.Report.Results, r => Assert.True(r.Won, r.ToString()));
                var pointer = run.Host.Context.Get<ScriptedPointer>();
                Press(run, pointer, run.Sight.Readout.NextLevelButton, "NEXT");
                run.RunUntil(() => run.Sight.PressPoint(run.Sight.Readout.ShopButton) is not null, 20f, "the lobby's shop button");
                int earned = int.Parse(run.Sight.Readout.LobbyGemsText, System.Globalization.CultureInfo.InvariantCulture);
                Assert.True(earned >= 350, $"{Wins} wins paid only {earned} gems");

                Press(run, pointer, run.Sight.Readout.ShopButton, "SHOP");
                Assert.Equal(earned.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Sight.Readout.ShopGemsText);
                Assert.Equal(("CLASSIC", ShopTile.WornWord), Item(run, "CLASSIC"));
                Assert.Equal(("NINJA", "100"), Item(run, "NINJA"));

                PressItem(run, pointer, "NINJA");
                Assert.Equal(ShopTile.WornWord, Item(run, "NINJA").Button);
                Assert.Equal(ShopTile.WearWord, Item(run, "CLASSIC").Button);
                PressItem(run, pointer, "CLASSIC");
                Assert.Equal((ShopTile.WornWord, ShopTile.WearWord), (Item(run, "CLASSIC").Button, Item(run, "NINJA").Button));
                Assert.Equal(Outfit.Classic, DisplayFighterWears(run));
                PressItem(run, pointer, "NINJA");
                Assert.Equal(Outfit.Ninja, DisplayFighterWears(run));

                PressItem(run, pointer, "SABRE");
                Assert.Equal(ShopTile.OwnedWord, Item(run, "SABRE").Button);
                left = earned - 350;
                Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Sight.Readout.ShopGemsText);
                // The knight costs more than what is left: a toast says how much more, and nothing changes.
                PressItem(run, pointer, "KNIGHT");
                Assert.Equal("650", Item(run, "KNIGHT").Button);
                Assert.Contains(Core.States.ShopFlow.ShortMessage(650 - left), ToastsShown(run));
                Press(run, pointer, run.Sight.Readout.ShopCloseButton, "the shop's close button");
                Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Sight.Readout.LobbyGemsText);
                // The fight's own balance shows what is left too.
                TakeStand(run, pointer, legs: true);
                TakeStand(run, pointer, legs: false);
                Press(run, pointer, run.Sight.Readout.StartButton, "START");
                run.RunUntil(() => run.Sight.IsShown<GameScreen>(), 20f, "the game screen");
                Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Sight.Readout.GameGemsText);
                run.Quit();
            }

            // A new start: the balance, the outfit and the sabre are kept; the player fits the sabre and wins in the outfit.
            using (var run = new GameRun(new AutoplaySettings { Seed = 2, StopAfter = 1, Weapons = (LegsParts.Gun2, HandParts.Sword1) }, folder))
            {
                Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Sight.Readout.LobbyGemsText);
                var shop = ServiceLocator.Resolve<ShopPurchases>()!;
                Assert.True(shop.Owns(shop.Catalogue.Find(HandParts.Sword1)!));
                Assert.Equal(Outfit.Ninja, shop.Unlocks.Worn);

                var blows = new List<BlowKind>();
                EventAggregator.Subscribe<BlowLanded>((_, b) =>
                {
                    if (!b.OnFighter && !b.Replayed) blows.Add(b.Kind);
                });
                Outfit? wornInFight = null;
                HandParts? fitted = null;
                run.RunUntil(() =>
                {
                    if (run.Sight.IsShown<GameScreen>() && run.Host.Scene.FindObjectOfType<PlayerData>() is { } fighter)
                    {
                        wornInFight ??= fighter.GetComponent<FighterWardrobe>()?.Wearing;
                        fitted ??= fighter.AssamblingManager?.LeftHandDescriptor?.handPart;
                    }
                    return run.Player.IsDone;
                }, LevelLimit, "the level with the sabre");
                Assert.True(Assert.Single(run.Player.Report.Results).Won);
                Assert.Equal((Outfit.Ninja, HandParts.Sword1), (wornInFight, fitted));
                Assert.Contains(BlowKind.Sabre, blows);
                Assert.Empty(run.Log.Errors);
            }
        }
        finally
        {
            GameRun.TryDelete(folder);
        }
    }

    [Theory]
    [InlineData(LegsParts.Gun2, HandParts.Sword1, BlowKind.Sabre)]
    [InlineData(LegsParts.Gun2, HandParts.Mace1, BlowKind.Mace)]
    [InlineData(LegsParts.Spikes1, HandParts.Gun1, BlowKind.Spikes)]
    [InlineData(LegsParts.Anvil1, HandParts.Gun1, BlowKind.Anvil)]
    // The leg weapons every fighter has strike as themselves too, not as the boot they are strapped to.
    [InlineData(LegsParts.Axe1, HandParts.Gun1, BlowKind.Blade)]
    [InlineData(LegsParts.Hummer1, HandParts.Gun1, BlowKind.Hammer)]
    [InlineData(LegsParts.Hummer2, HandParts.Gun1, BlowKind.Hammer)]
    public void EachWeaponStrikesWithItsOwnBlow(LegsParts legs, HandParts hands, BlowKind blow)
    {
        string folder = Directory.CreateTempSubdirectory("ragbrawl-shop-weapon-").FullName;
        try
        {
            var sold = new List<string>();
            if (WeaponModels.Plan(legs.ToString(), onHand: false).Sold) sold.Add(ShopItem.KeyOf(legs));
            if (WeaponModels.Plan(hands.ToString(), onHand: true).Sold) sold.Add(ShopItem.KeyOf(hands));
            File.WriteAllText(Path.Combine(folder, Unlocks.FileName), $"{{{string.Join(", ", sold.Select(k => $"\"{Unlocks.OwnedPrefix}{k}\": 1"))}}}");
            using var run = new GameRun(new AutoplaySettings { Seed = 1, StopAfter = 2, Weapons = (legs, hands) }, folder);
            var blows = new List<BlowKind>();
            EventAggregator.Subscribe<BlowLanded>((_, b) =>
            {
                if (!b.OnFighter && !b.Replayed) blows.Add(b.Kind);
            });
            run.RunUntil(() => run.Player.IsDone, LevelLimit, "a level with the bought weapon");
            Assert.All(run.Player.Report.Results, r => Assert.True(r.Won, r.ToString()));
            Assert.Equal((legs, hands), run.Player.Picked);
            // The player swings the bought weapon's limbs, and their blows are the weapon's: its sound, not a punch.
            Assert.True(blows.Count(b => b == blow) * 2 > blows.Count, string.Join(", ", blows));
        }
        finally
        {
            GameRun.TryDelete(folder);
        }
    }

    private static (string Title, string Button) Item(GameRun run, string title)
    {
        foreach (var item in run.Sight.Readout.ShopItems())
            if (item.Title == title) return (item.Title, item.ButtonText);
        throw new InvalidOperationException($"no {title} in the shop");
    }

    private static void PressItem(GameRun run, ScriptedPointer pointer, string title)
    {
        Button? button = null;
        foreach (var item in run.Sight.Readout.ShopItems())
            if (item.Title == title) button = item.Button;
        Press(run, pointer, button, title);
    }

    private static void Press(GameRun run, ScriptedPointer pointer, Selectable? button, string what)
    {
        run.RunUntil(() => run.Sight.PressPoint(button) is not null, 10f, what + " to take a press");
        Vector2 point = run.Sight.PressPoint(button)!.Value;
        pointer.Tap(point);
        run.RunUntil(() => pointer.IsIdle, 1f, "the tap on " + what);
        run.Host.RunFrames(2);
    }

    // The first stand of the group the board asks for, once the row has come to rest.
    private static void TakeStand(GameRun run, ScriptedPointer pointer, bool legs)
    {
        string prompt = legs ? "CHOOSE\nLEGS" : "CHOOSE\nHANDS";
        run.RunUntil(() => run.Sight.BoardPrompt == prompt, 5f, prompt);
        run.Host.RunFor(1.1f);
        var stand = run.Sight.Stands().First(s => s.IsLegs == legs);
        pointer.Tap(stand.Point);
        run.RunUntil(() => pointer.IsIdle, 1f, "the tap on a stand");
    }

    private static List<string> ToastsShown(GameRun run) =>
        run.Host.Scene.FindObjectsOfType<ToastMessage>().Where(t => t.gameObject.activeInHierarchy).Select(t => t.Label?.text ?? "").ToList();

    private static Outfit? DisplayFighterWears(GameRun run)
    {
        foreach (var wardrobe in run.Host.Scene.FindObjectsOfType<FighterWardrobe>())
            if (wardrobe.GetComponent<PlayerData>() is null) return wardrobe.Wearing;
        return null;
    }
}
