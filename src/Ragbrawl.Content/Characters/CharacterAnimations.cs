using Ragbrawl.Content.Loading;
using Ragbrawl.Engine.Animation;

namespace Ragbrawl.Content.Characters;

/// <summary>
/// The characters' clips and controllers, read from <c>content/animations</c>: every clip in <c>clips/</c>, then
/// every controller in <c>controllers/</c> against them. A broken file stops the load naming the file and field.
/// The assets are shared and never change, so one load serves every template of a run.
/// </summary>
public sealed class CharacterAnimations
{
    public const string FolderName = "animations";
    public const string Fighter = "Fighter";
    public const string Enemy = "Enemy";
    public const string EnemyBrute = "EnemyBrute";
    public const string EnemyImp = "EnemyImp";
    public const string WeaponSwing = "WeaponSwing";
    public const string WeaponGun = "WeaponGun";
    public const string WeaponClaws = "WeaponClaws";
    public const string WeaponBraced = "WeaponBraced";

    private static readonly Dictionary<string, CharacterAnimations> s_loaded = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    private CharacterAnimations(IReadOnlyDictionary<string, AnimationClip> clips, IReadOnlyDictionary<string, AnimatorController> controllers)
    {
        Clips = clips;
        Controllers = controllers;
    }

    public IReadOnlyDictionary<string, AnimationClip> Clips { get; }
    public IReadOnlyDictionary<string, AnimatorController> Controllers { get; }

    public AnimatorController Controller(string name) =>
        Controllers.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"no animation controller named '{name}' in {FolderName}/controllers");

    /// <summary>The animations of the content folder (default: beside the game), read once per folder.</summary>
    public static CharacterAnimations Load(string? contentFolder = null)
    {
        string content = Path.GetFullPath(contentFolder ?? ContentLoader.DefaultFolder);
        string folder = Path.Combine(content, FolderName);
        lock (s_lock)
        {
            if (s_loaded.TryGetValue(folder, out var done)) return done;
            var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
            foreach (var file in JsonFiles(folder, "clips"))
            {
                var clip = AnimationLoader.ParseClip(Read(content, file), file);
                if (!clips.TryAdd(clip.name, clip))
                    throw new AnimationDataException(file, "name", $"clip '{clip.name}' is also defined by another file in {Path.GetDirectoryName(file)}");
            }
            var controllers = new Dictionary<string, AnimatorController>(StringComparer.Ordinal);
            foreach (var file in JsonFiles(folder, "controllers"))
            {
                var controller = AnimationLoader.ParseController(Read(content, file), file, clips);
                if (!controllers.TryAdd(controller.name, controller))
                    throw new AnimationDataException(file, "name", $"controller '{controller.name}' is also defined by another file");
            }
            var loaded = new CharacterAnimations(clips, controllers);
            s_loaded[folder] = loaded;
            return loaded;
        }
    }

    private static IEnumerable<string> JsonFiles(string folder, string kind) =>
        Directory.GetFiles(Path.Combine(folder, kind), "*.json").OrderBy(f => f, StringComparer.Ordinal);

    // Through the content's own reading: inside the folder, regular files, a size cap.
    private static string Read(string content, string file)
    {
        string name = Path.GetRelativePath(content, file).Replace('\\', '/');
        return ContentFiles.ReadText(content, name, ContentLoader.FolderName + "/" + name);
    }
}
