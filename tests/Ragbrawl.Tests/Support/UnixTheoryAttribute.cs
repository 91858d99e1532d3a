namespace Ragbrawl.Tests.Support;

/// <summary>A table of cases that needs Unix files (pipes, links to devices, file modes); elsewhere it is reported as skipped.</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "skipped: named pipes, links to devices and file modes are Unix files";
    }
}
