using System.Text.Json;
using Ragbrawl.Content.Catalogue;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Diagnostics;
using Ragbrawl.Engine.Storage;

namespace Ragbrawl.Content.Loading;

/// <summary>
/// Reads every kind of content at start-up and checks it, so that a broken file stops the start with one
/// message instead of failing somewhere in a level. Each kind has its reader; checks across kinds go here.
/// </summary>
public static class ContentLoader
{
    /// <summary>Name of the content folder, beside the game's assemblies.</summary>
    public const string FolderName = "content";

    private static readonly JsonDocumentOptions s_json = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The content folder next to this assembly, whatever the working directory.</summary>
    public static string DefaultFolder
    {
        get
        {
            string location = typeof(ContentLoader).Assembly.Location;
            string baseDir = string.IsNullOrEmpty(location) ? AppContext.BaseDirectory : Path.GetDirectoryName(location)!;
            return Path.Combine(baseDir, FolderName);
        }
    }

    /// <summary>Loads and checks all content; a problem is a <see cref="ContentException"/> naming the file and field.</summary>
    public static GameContent Load(string? folder = null, TemplateRegistry? registry = null)
    {
        folder ??= DefaultFolder;
        registry ??= TemplateRegistry.Standard();
        // A copy of the content without animations of its own plays with the shipped ones.
        bool ownAnimations = Directory.Exists(Path.Combine(folder, Characters.CharacterAnimations.FolderName));
        ReadAnimations(ownAnimations ? folder : DefaultFolder);
        var configuration = Read(folder, GameConfigReader.FileName, GameConfigReader.Read);
        var challenge = Read(folder, ChallengeReader.FileName, ChallengeReader.Read);
        var catalogue = Read(folder, CatalogueReader.FileName, json => CatalogueReader.Read(json, registry,
            file => Read(folder, file, level => LevelReader.Read(level, registry))));
        return new GameContent(configuration, catalogue, challenge);
    }

    /// <summary>
    /// Reads and checks one level file (a path inside <paramref name="folder"/>, such as "levels/Level01.json")
    /// as the catalogue reads it: the level's template, or a <see cref="ContentException"/> naming the file and field.
    /// </summary>
    public static Core.Level.LevelData LoadLevel(string folder, string fileName, TemplateRegistry? registry = null)
    {
        registry ??= TemplateRegistry.Standard();
        return Read(folder, fileName, level => LevelReader.Read(level, registry));
    }

    /// <summary>Loads all content, or writes the one message to the error log and returns none.</summary>
    public static GameContent? TryLoad(string? folder = null, TemplateRegistry? registry = null)
    {
        try
        {
            return Load(folder, registry);
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    private static T Read<T>(string folder, string fileName, Func<JsonFields, T> read)
    {
        string shownName = FolderName + "/" + Quote.Clip(fileName);
        string text = ContentFiles.ReadText(folder, fileName, shownName);

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, s_json);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is { } line ? $" at line {line + 1}, column {e.BytePositionInLine + 1}" : "";
            throw ContentException.BrokenJson(shownName, LastFieldBefore(text), where, e);
        }
        using (document)
        {
            try
            {
                return read(new JsonFields(shownName, document.RootElement));
            }
            catch (Exception e) when (e is not ContentException)
            {
                // A reader that trips over odd data still names the file rather than showing a stack trace.
                throw new ContentException(shownName, null, $"cannot be used: {e.Message}", e);
            }
        }
    }

    // Clips and controllers first: the characters' templates are built on them.
    private static void ReadAnimations(string folder)
    {
        try
        {
            Characters.CharacterAnimations.Load(folder);
        }
        catch (Ragbrawl.Engine.Animation.AnimationDataException e)
        {
            string shown = ShownName(folder, e.Source);
            if (e.Field.StartsWith("line ", StringComparison.Ordinal))
            {
                string? last = LastFieldIn(e.Source);
                throw ContentException.BrokenJson(shown, last, " at " + e.Field, e);
            }
            if (e.Field.StartsWith('(')) throw new ContentException(shown, null, e.Problem, e);
            throw new ContentException(shown, e.Field, e.Problem, e);
        }
        catch (DirectoryNotFoundException e)
        {
            throw new ContentException($"{FolderName}/{Characters.CharacterAnimations.FolderName}", null, $"is missing or incomplete ({e.Message})", e);
        }
    }

    private static string ShownName(string folder, string path)
    {
        if (!Path.IsPathRooted(path)) return path;
        string relative = Path.GetRelativePath(folder, path).Replace('\\', '/');
        return relative.StartsWith("..", StringComparison.Ordinal) ? path : FolderName + "/" + relative;
    }

    private static string? LastFieldIn(string path)
    {
        try
        {
            return LastFieldBefore(Engine.Animation.AnimationLoader.Text(Engine.Storage.SafeFiles.ReadAllBytes(path, ContentFiles.MaxBytes)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or MalformedTextException)
        {
            return null;
        }
    }

    // The last field name the reader got through before the text broke: it points the designer at the spot.
    private static string? LastFieldBefore(string text) => JsonText.LastFieldBefore(text) is { } field ? Quote.Clip(field) : null;
}

/// <summary>Everything the content holds, read-only once loaded; without a challenge table every pass fights as authored.</summary>
public sealed record GameContent(Configuration.GameConfiguration Configuration, Core.Resourses.ResourceHolder Catalogue, Core.Challenge.ChallengeTable? Challenge = null);
