namespace Ragbrawl.Content.Loading;

/// <summary>A content file that cannot be used: the one message names the file and, where there is one, the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? field, string problem, Exception? inner = null)
        : this(file, field, field is null ? $"{file}: {problem}" : $"{file}: field '{field}' {problem}", true, inner)
    {
    }

    private ContentException(string file, string? field, string message, bool _, Exception? inner) : base(message, inner)
    {
        File = file;
        Field = field;
    }

    /// <summary>A file that is not JSON at all; <paramref name="lastField"/> is the field read last before the break.</summary>
    public static ContentException BrokenJson(string file, string? lastField, string where, Exception inner) =>
        new(file, lastField, $"{file}: broken JSON{where}" + (lastField is null ? "" : $" (after field '{lastField}')"), true, inner);

    /// <summary>The file's name within the content, e.g. "content/GameConfig.json".</summary>
    public string File { get; }

    /// <summary>The offending field, or none for problems of the whole file.</summary>
    public string? Field { get; }
}
