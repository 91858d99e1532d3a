using Ragbrawl.Engine.Diagnostics;
using Ragbrawl.Engine.Storage;

namespace Ragbrawl.Content.Loading;

/// <summary>
/// The one way content files are read: a name inside the content folder (no "..", no absolute path, and no
/// link that leads out of it), a regular file (a pipe would hang the start, a device would never end), and
/// at most <see cref="MaxBytes"/>. Each refusal is a <see cref="ContentException"/> naming the file.
/// </summary>
internal static class ContentFiles
{
    /// <summary>The biggest shipped file is a few kilobytes; anything near this is not content.</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    /// <summary>No file system takes a path much longer; a longer name is a mistake, not a file.</summary>
    public const int MaxNameLength = 1024;

    /// <summary>Why <paramref name="name"/> is no name of a file inside the content folder, or none when it is one.</summary>
    public static string? NameProblem(string name)
    {
        if (name.Length == 0) return "is empty";
        if (name.Length > MaxNameLength) return $"is {name.Length:N0} characters long; a content file's name has at most {MaxNameLength:N0}";
        if (Path.IsPathRooted(name) || name.StartsWith('/') || name.StartsWith('\\') || name.Contains(':'))
            return "must be a path inside the content folder, not an absolute one";
        foreach (var part in name.Split('/', '\\'))
            if (part is ".." or "." or "")
                return "must be a plain path inside the content folder (no \"..\", \".\" or empty parts)";
        return null;
    }

    /// <summary>The text of <paramref name="name"/> (a path with '/' inside <paramref name="folder"/>), shown as <paramref name="shownName"/>.</summary>
    public static string ReadText(string folder, string name, string shownName)
    {
        if (NameProblem(name) is { } problem) throw new ContentException(shownName, null, problem);
        string path = Path.Combine(folder, name);
        string? real;
        try
        {
            real = SafeFiles.RealPathInside(folder, name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(shownName, null, $"cannot be read: {e.Message}", e);
        }
        if (real is null)
        {
            string where = TryRealPath(path);
            throw new ContentException(shownName, null, $"leads outside the content folder (to {where}); content is read only from inside it");
        }
        try
        {
            return Engine.Animation.AnimationLoader.Text(SafeFiles.ReadAllBytes(real, MaxBytes));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(shownName, null, $"is missing (looked for {Path.GetFullPath(path)})", e);
        }
        catch (FileRefusedException e)
        {
            throw new ContentException(shownName, null, e.Reason, e);
        }
        catch (MalformedTextException e)
        {
            throw new ContentException(shownName, JsonText.LastFieldBefore(e.Before) is { } field ? Quote.Clip(field) : null, e.Message, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(shownName, null, $"cannot be read: {e.Message}", e);
        }
    }

    private static string TryRealPath(string path)
    {
        try
        {
            return SafeFiles.RealPath(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return path;
        }
    }
}
