using Ragbrawl.Engine.Audio;

namespace Ragbrawl.Content.Sounds;

/// <summary>
/// Every sound of the game, made in code the first time it is asked for and then shared by every host in the
/// process (the clips never change once made). No sound files: nothing to load, nothing to license.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<IReadOnlyList<SoundClip>> s_all = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    public static IReadOnlyList<SoundClip> All => s_all.Value;

    /// <summary>
    /// Starts making the sounds in the background, so the work overlaps the rest of the start-up; whoever asks
    /// for <see cref="All"/> first waits for what is left of it. The sounds are the same either way.
    /// </summary>
    public static void Prepare() => ThreadPool.QueueUserWorkItem(static _ => _ = s_all.Value);

    // Each sound is made on its own (the loops take the longest), side by side: a sound depends on nothing but
    // its own recipe, so the result is the same however the work is shared out.
    private static IReadOnlyList<SoundClip> Make()
    {
        Func<SoundClip>[] recipes = [.. SoundEffects.Recipes, .. WeaponSounds.Recipes, .. MusicLoops.Recipes];
        var clips = new SoundClip[recipes.Length];
        Parallel.For(0, recipes.Length, i => clips[i] = recipes[i]());
        return clips;
    }
}
