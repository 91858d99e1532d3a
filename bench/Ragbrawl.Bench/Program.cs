using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Ragbrawl.Bench -- --filter '*Frame*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
