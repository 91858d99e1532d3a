namespace Ragbrawl.Engine.Storage;

/// <summary>
/// Where a game keeps its files: the folder the host was given, else the user's data folder for the game's
/// name ($XDG_DATA_HOME/NAME, else the platform's local application data: ~/.local/share/NAME on Linux,
/// ~/Library/Application Support/NAME on macOS, %LOCALAPPDATA%\NAME on Windows).
/// </summary>
public static class DataFolder
{
    public const string DefaultName = "Ragbrawl.Engine";

    /// <summary>The folder of <paramref name="context"/>'s persistent files.</summary>
    public static string Of(EngineContext context) =>
        !string.IsNullOrWhiteSpace(context.DataDirectory) ? Path.GetFullPath(context.DataDirectory) : ForUser(context.ApplicationName);

    /// <summary>The user's data folder for an application of this name.</summary>
    public static string ForUser(string applicationName)
    {
        string name = SafeName(applicationName);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, name);
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(local))
            local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(local, name);
    }

    private static string SafeName(string name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var chars = name.Trim().Select(c => invalid.Contains(c) ? '_' : c).ToArray();
        return chars.Length == 0 ? DefaultName : new string(chars);
    }
}
