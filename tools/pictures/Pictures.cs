using System.Globalization;
using System.Numerics;
using Core.UI;
using Ragbrawl.Autoplay;
using Ragbrawl.Engine.Raylib.Drawing;

namespace Ragbrawl.Pictures;

/// <summary>The README's pictures that need the game played to a moment: each opens its own run and saves into a folder.</summary>
public static class Pictures
{
    private const float Patience = 180f;

    /// <summary>The lobby as a new player first sees it: level 1, the leg stands come to rest, the board asking for legs.</summary>
    public static void Lobby(string folder, int width, int height)
    {
        using var game = new Session(width, height);
        var last = new List<Vector2>();
        int still = 0;
        game.Until(() =>
        {
            var stands = game.Sight.Stands();
            bool same = stands.Count > 0 && stands.Count == last.Count && stands.Select((s, i) => Vector2.Distance(s.Point, last[i])).All(d => d < 0.5f);
            still = same ? still + 1 : 0;
            last.Clear();
            last.AddRange(stands.Select(s => s.Point));
            return still >= 30;
        }, 20f, "the lobby's stands at rest");
        game.Save(Path.Combine(folder, $"lobby{Suffix(width, height)}.png"));
    }

    /// <summary>
    /// Level 2 played by the human-paced player: the fight at the first frame with a limb's handle held while the
    /// enemy's "!" is up, then the win window once its replay is over and NEXT takes presses.
    /// </summary>
    public static void FightAndWin(string folder, int width, int height, int seed)
    {
        using var game = new Session(width, height, level: 2, seed, Player(PlayerKind.Human, seed));
        var sight = game.Sight;
        game.Until(() => sight.Handles().Any(h => h.IsHeld) && sight.Readout.Enemies().Any(e => e.WindUpShown), Patience, "a held handle under the \"!\"");
        game.Save(Path.Combine(folder, $"fight{Suffix(width, height)}.png"));
        game.Until(() => sight.IsShown<WinWindow>() && !sight.Readout.ReplayShown && sight.PressPoint(sight.Readout.NextLevelButton) is not null
                         && sight.PressPoint(sight.Readout.ReplayButton) is not null, Patience, "the win window with NEXT and REPLAY");
        game.Save(Path.Combine(folder, $"win{Suffix(width, height)}.png"));
    }

    /// <summary>Level 1 by the human-paced player, twelve pictures 0.25 s apart from the moment the handles come up.</summary>
    public static void LevelOneStrip(string folder, int seed)
    {
        const int columns = 6, rows = 2;
        const float apart = 0.25f;
        using var game = new Session(540, 960, seed: seed, player: Player(PlayerKind.Human, seed));
        game.Until(() => game.Sight.Handles().Count > 0, Patience, "the fight's handles");
        using var strip = new ContactSheet(columns, rows, 270, 480,
            "Level 1, played by the human-paced built-in player through the pointer, 0.25 s apart");
        float start = game.Time;
        for (int cell = 0; cell < columns * rows; cell++)
        {
            game.Run(start + cell * apart - game.Time);
            game.DrawInto(strip, cell, string.Create(CultureInfo.InvariantCulture, $"+{cell * apart:0.00} s"));
        }
        string path = Path.Combine(folder, "level1-strip.png");
        strip.Save(path);
        Console.WriteLine($"pictures: wrote {path}");
    }

    /// <summary>
    /// Level 1 played with the keys alone by the human-paced player: the first frame with a limb picked and held
    /// and its aim mark steered well away from where the limb was taken.
    /// </summary>
    public static void KeysFight(string folder, int seed)
    {
        using var game = new Session(540, 960, seed: seed, player: Player(PlayerKind.Human, seed) with { Input = PlayerInput.Keys });
        game.Until(() => game.Sight.Handles().Any(h => h.IsPicked && h.IsHeld && Vector2.Distance(h.AimPoint, h.Point) > h.Size * 0.6f),
            Patience, "a picked limb held and steered with the keys");
        game.Save(Path.Combine(folder, "keys-fight.png"));
    }

    private static AutoplaySettings Player(PlayerKind kind, int seed) => new() { Seed = seed, Player = kind, StopAfter = 1 };

    // The portrait pictures are the default window's; other shapes carry their size in the name.
    private static string Suffix(int width, int height) => width == 540 && height == 960 ? "" : $"-{width}x{height}";
}
