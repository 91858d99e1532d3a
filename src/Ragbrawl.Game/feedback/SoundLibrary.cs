using Ragbrawl.Engine;
using Ragbrawl.Engine.Audio;

namespace Core.Feedback;

/// <summary>Hands the game's sounds (made by the content) to the context's sound bank when the scene comes alive.</summary>
public sealed class SoundLibrary : Behaviour
{
    internal List<SoundClip> _sounds = new();

    protected override void Awake()
    {
        var bank = gameObject.scene?.Context.Get<AudioSystem>().Bank ?? Audio.System.Bank;
        foreach (var clip in _sounds) bank.Add(clip);
    }
}
