/*
 * Forwards each call to the sound system of the current engine context, which is looked up again
 * on every access, so no state is kept here.
 */
namespace Ragbrawl.Engine.Audio;

/// <summary>The current context's sound.</summary>
public static class Audio
{
    public static AudioSystem System => EngineContext.Current.Get<AudioSystem>();

    /// <inheritdoc cref="AudioSystem.Play"/>
    public static bool Play(string name, float volume = 1f, float pitch = 1f, float pan = 0f) => System.Play(name, volume, pitch, pan);

    /// <inheritdoc cref="AudioSystem.PlayMusic"/>
    public static void PlayMusic(string? name, float fadeSeconds = 0.8f) => System.PlayMusic(name, fadeSeconds);
}
