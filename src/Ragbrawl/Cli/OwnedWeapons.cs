using Core.PlayerAssamble;
using Core.PlayerModule;
using Core.Shop;
using Ragbrawl.Content.Weapons;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Diagnostics;

namespace Ragbrawl.Cli;

/// <summary>
/// The weapons <c>--weapons</c> names must be ones the fighter has: every weapon the stands offer from the start,
/// or one bought in the shop and kept in the data folder's unlocks.
/// </summary>
public static class OwnedWeapons
{
    /// <summary>Why the weapons cannot be taken, in one line; none when they can.</summary>
    public static string? Refusal(RunOptions options, string dataFolder, IReadOnlyList<ILogSink> sinks)
    {
        if (options.Weapons is not { } weapons) return null;
        var sold = new List<(string Caption, ShopItem Item)>();
        var leg = WeaponModels.Plan(weapons.Legs.ToString(), onHand: false);
        var hand = WeaponModels.Plan(weapons.Hands.ToString(), onHand: true);
        if (leg.Sold) sold.Add((leg.Caption, ShopItem.Of(weapons.Legs, leg.Caption, 1)));
        if (hand.Sold) sold.Add((hand.Caption, ShopItem.Of(weapons.Hands, hand.Caption, 1)));
        if (sold.Count == 0) return null;

        var context = new EngineContext(1) { ApplicationName = Launcher.ApplicationName, DataDirectory = dataFolder };
        foreach (var sink in sinks) context.Logs.AddSink(sink);
        var unlocks = Unlocks.Of(context);
        foreach (var (caption, item) in sold)
        {
            if (unlocks.Owns(item)) continue;
            // Without --data-dir the built-in player plays in a fresh folder of its own.
            string where = options.DataDirectory is null ? "a fresh data folder (give --data-dir with the folder where it was bought)" : dataFolder;
            return $"--weapons: {caption} comes from the shop and is not owned in {where}";
        }
        return null;
    }
}
