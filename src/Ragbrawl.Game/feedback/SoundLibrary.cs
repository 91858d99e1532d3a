using Ragbrawl.Engine;
using Ragbrawl.Engine.Audio;

namespace Core.Feedback;

/// <summary>Hands the game's sounds (made by the content) to the context's sound bank when the scene comes alive.</summary>
public sealed class SoundLibrary : Behaviour
{
    /// <summary>The sounds it holds.</summary>
    public sealed record Wiring
    {
        public List<SoundClip> Sounds { get; init; } = new();
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal List<SoundClip> _sounds => Wired.Sounds;

    protected override void Awake()
    {
        var bank = gameObject.scene?.Context.Get<AudioSystem>().Bank ?? Audio.System.Bank;
        foreach (var clip in _sounds) bank.Add(clip);
    }
}
