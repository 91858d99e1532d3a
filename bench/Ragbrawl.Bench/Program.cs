using BenchmarkDotNet.Running;
using Ragbrawl.Bench.Fight;

// dotnet run -c Release --project bench/Ragbrawl.Bench -- --filter '*Frame*'   (BenchmarkDotNet)
// dotnet run -c Release --project bench/Ragbrawl.Bench -- fight                (whole-game frame report)
// dotnet run -c Release --project bench/Ragbrawl.Bench -- startup             (time to the first lobby frame)
// dotnet run -c Release --project bench/Ragbrawl.Bench -- drag                (how a held limb follows the pointer)
// dotnet run -c Release --project bench/Ragbrawl.Bench -- draw --before A --after B   (two builds' drawn frames)
// dotnet run -c Release --project bench/Ragbrawl.Bench -- physics              (the ragdoll benchmark's two steps taken in turns)
// dotnet run -c Release --project bench/Ragbrawl.Bench -- game                 (game seconds per wall second, headless)
if (args.Length > 0 && args[0] == "fight") return FightReport.Run(args);
if (args.Length > 0 && args[0] == "draw") return Ragbrawl.Bench.Drawing.DrawReport.Run(args);
if (args.Length > 0 && args[0] == "game") return GameReport.Run(args);
if (args.Length > 0 && args[0] == "physics") return Ragbrawl.Bench.Physics.InterleavedReport.Run(args);
if (args.Length > 0 && args[0] == "startup") return StartupReport.Run(args);
if (args.Length > 0 && args[0] == "drag") return DragReport.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program;
