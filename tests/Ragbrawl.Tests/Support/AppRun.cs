using Ragbrawl.Cli;

namespace Ragbrawl.Tests.Support;

/// <summary>One run of the executable's entry in this process, with what it wrote.</summary>
public sealed record AppRun(int ExitCode, string Output, string Error)
{
    public static AppRun Start(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = AppCommand.Run(args, output, error);
        return new AppRun(code, output.ToString(), error.ToString());
    }

    public string All => Output + Error;

    /// <summary>A stack trace or an exception's type name is a programmer's text, never a player's.</summary>
    public bool ShowsStackTrace => All.Contains("   at ", StringComparison.Ordinal) || All.Contains("Exception", StringComparison.Ordinal);
}
