using System.Diagnostics;

namespace Ragbrawl.Bench.Fight;

/// <summary>How a build of the game is started: a <c>Ragbrawl.dll</c> through <c>dotnet</c>, a release's executable as it is.</summary>
public static class GameLaunch
{
    public static ProcessStartInfo For(string build, IEnumerable<string> arguments)
    {
        bool assembly = build.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(assembly ? "dotnet" : build) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (assembly) start.ArgumentList.Add(build);
        foreach (string a in arguments) start.ArgumentList.Add(a);
        return start;
    }
}
