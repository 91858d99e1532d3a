/*
 * Gives a test its own content folder to damage while the shipped one stays untouched. The
 * constructor copies the whole tree under a temporary root; a test then usually takes a shipped
 * file as a JSON tree, changes it and writes it over the copy. Disposing removes the root with
 * everything under it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Ragbrawl.Content.Loading;

namespace Ragbrawl.Tests.Support;

/// <summary>A copy of the shipped content folder in a temporary folder, for breaking one file of it.</summary>
public sealed class ContentCopy : IDisposable
{
    public static readonly JsonDocumentOptions Json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public ContentCopy()
    {
        Root = Directory.CreateTempSubdirectory("ragbrawl-content-").FullName;
        Folder = Path.Combine(Root, ContentLoader.FolderName);
        Copy(ContentLoader.DefaultFolder, Folder);
        // Only the path is set here; the folder itself is not created.
        DataFolder = Path.Combine(Root, "data");
    }

    public string Root { get; }
    public string Folder { get; }
    public string DataFolder { get; }

    /// <summary>Every JSON file of the shipped content, by its name within the content ("levels/Level1.json").</summary>
    public static IReadOnlyList<string> ShippedFiles() =>
        Directory.GetFiles(ContentLoader.DefaultFolder, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ContentLoader.DefaultFolder, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToArray();

    /// <summary>
    /// Reads the shipped file, not the copy, so earlier writes do not show; each call parses a new
    /// tree that the caller may change freely.
    /// </summary>
    public static JsonNode ReadShipped(string file) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(ContentLoader.DefaultFolder, file)), documentOptions: Json)!;

    public string PathOf(string file) => Path.Combine(Folder, file);

    public void Write(string file, string text) => File.WriteAllText(PathOf(file), text);

    /// <summary>
    /// Comments skipped in parsing are absent from the written file.
    /// </summary>
    public void Write(string file, JsonNode node) => Write(file, node.ToJsonString());

    public void Dispose() => Directory.Delete(Root, recursive: true);

    /// <summary>
    /// Calls itself for each subfolder; File.Copy throws if the target exists, so the destination
    /// must be fresh.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
