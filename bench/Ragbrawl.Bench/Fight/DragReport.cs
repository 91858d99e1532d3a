using Core.Gameplay;
using Ragbrawl.Autoplay;
using Ragbrawl.Autoplay.Probes;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Stage;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Hosting;

namespace Ragbrawl.Bench.Fight;

/// <summary>
/// How a held limb follows the pointer, as a table: level 1's first fight at 540×960 with the handles up and slow
/// motion on, the enemy switched off and the camera held still, every limb held still 100 px off in four
/// directions and swept 200 px at 600 px/s. Measured on the headless host's clock, so the figures are the game's,
/// not this machine's; the same probe backs the playthrough test that holds them to their aims.
/// </summary>
public static class DragReport
{
    private static readonly BodyParts[] s_limbs = [BodyParts.AttackRightHand, BodyParts.AttackLeftHand, BodyParts.AttackRightFoot, BodyParts.AttackLeftFoot];

    public static int Run(string[] args)
    {
        string data = Directory.CreateTempSubdirectory("ragbrawl-bench-").FullName;
        try
        {
            var f = Measure(data);
            Print(f);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        return 0;
    }

    private static DragFigures Measure(string data)
    {
        using var host = new HeadlessHost(new HostOptions { ApplicationName = "Ragbrawl", DataDirectory = data, Seed = 1, ScreenWidth = 540, ScreenHeight = 960 });
        GameSceneBuilder.AddTo(host.Scene, ContentLoader.Load());
        var player = new AutoPlayer(host.Context, new AutoplaySettings { Seed = 1 });
        host.RunUntil(() => player.Sight.Handles().Count == 4, 60f, "the handles of the first fight");
        player.Enabled = false;
        host.RunUntil(() => !host.Context.Get<ScriptedPointer>().IsHeld, 2f, "the built-in player letting go");
        player.Detach();
        return new DragProbe(host).Measure(player.Sight.Fighter!, player.Sight.LiveEnemies().Select(e => e.Body).ToArray(), s_limbs);
    }

    private static void Print(DragFigures f)
    {
        Console.WriteLine($"Level 1, 540x960, time scale {f.TimeScale:0.00}, {f.PixelsPerUnit:0} px a unit; times are real seconds.");
        Console.WriteLine();
        Console.WriteLine($"| limb | direction | pointer held still {DragProbe.HoldDistance:0} px off: within {DragProbe.ReachedWithin:0} px in (s) | closest (px) |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var h in f.Holds) Console.WriteLine($"| {h.Limb} | {h.Direction} | {h.SecondsToReach:0.000} | {h.ClosestPixels:0} |");
        Console.WriteLine();
        Console.WriteLine($"| limb | direction | swept {DragProbe.SweepLength:0} px at {DragProbe.SweepSpeed:0} px/s: greatest trail (px) |");
        Console.WriteLine("|---|---|---|");
        foreach (var s in f.Sweeps) Console.WriteLine($"| {s.Limb} | {s.Direction} | {s.MaxTrailPixels:0} |");
        Console.WriteLine();
        Console.WriteLine("| the body while pulled | figure |");
        Console.WriteLine("|---|---|");
        Console.WriteLine($"| slowest hold to within {DragProbe.ReachedWithin:0} px (aim 0.25 s) | {f.Holds.Max(h => h.SecondsToReach):0.000} s |");
        Console.WriteLine($"| greatest sweep trail (aim 70 px) | {f.Sweeps.Max(s => s.MaxTrailPixels):0} px |");
        Console.WriteLine($"| joint gap p99 (aim under 5 cm) / most | {f.JointGapP99 * 100:0.0} cm / {f.JointGapMax * 100:0.0} cm |");
        Console.WriteLine($"| spin p99 / fastest | {f.SpinP99:0} / {f.FastestSpin:0} rad/s |");
        Console.WriteLine($"| fastest segment | {f.FastestSpeed:0.0} units/s |");
    }
}
