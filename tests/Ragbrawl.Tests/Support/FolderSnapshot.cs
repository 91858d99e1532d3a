using System.Security.Cryptography;
using Ragbrawl.Engine.Storage;

namespace Ragbrawl.Tests.Support;

/// <summary>
/// What a folder holds, file by file, without opening anything that is not a regular file (a pipe would hang
/// the look) and without reading giants whole: compare two to see that nothing in it was written.
/// </summary>
public sealed class FolderSnapshot
{
    private const long HashUpTo = 4 * 1024 * 1024;

    private readonly SortedDictionary<string, string> _entries = new(StringComparer.Ordinal);

    private FolderSnapshot()
    {
    }

    /// <summary>Everything under <paramref name="root"/> except below the folders in <paramref name="except"/>.</summary>
    public static FolderSnapshot Take(string root, params string[] except)
    {
        var snapshot = new FolderSnapshot();
        snapshot.Add(root, root, except.Select(Path.GetFullPath).ToHashSet(StringComparer.Ordinal));
        return snapshot;
    }

    private void Add(string root, string folder, HashSet<string> except)
    {
        foreach (var path in Directory.EnumerateFileSystemEntries(folder).Order(StringComparer.Ordinal))
        {
            string name = Path.GetRelativePath(root, path);
            var kind = SafeFiles.LinkKindOf(path);
            switch (kind)
            {
                case FileKind.Directory:
                    _entries[name] = "folder";
                    if (!except.Contains(Path.GetFullPath(path))) Add(root, path, except);
                    break;
                case FileKind.Link:
                    _entries[name] = "link to " + new FileInfo(path).LinkTarget;
                    break;
                case FileKind.Regular:
                    var info = new FileInfo(path);
                    _entries[name] = $"{info.Length} bytes, written {info.LastWriteTimeUtc:O}" +
                                     (info.Length <= HashUpTo ? ", " + Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path))) : "");
                    break;
                default:
                    _entries[name] = kind.ToString();
                    break;
            }
        }
    }

    /// <summary>What differs from <paramref name="before"/>, one line each; empty when nothing does.</summary>
    public IReadOnlyList<string> ChangesSince(FolderSnapshot before)
    {
        var changes = new List<string>();
        foreach (var (name, was) in before._entries)
        {
            if (!_entries.TryGetValue(name, out var now)) changes.Add($"gone: {name}");
            else if (now != was) changes.Add($"changed: {name} ({was} -> {now})");
        }
        foreach (var name in _entries.Keys)
            if (!before._entries.ContainsKey(name)) changes.Add($"new: {name} ({_entries[name]})");
        return changes;
    }
}
