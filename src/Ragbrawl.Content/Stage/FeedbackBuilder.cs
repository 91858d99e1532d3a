using Core.Feedback;
using Ragbrawl.Content.Interface;
using Ragbrawl.Content.Sounds;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Content.Stage;

/// <summary>
/// What makes blows land hard and the game sound: the hit-stop, the white flash, the impact particles, the
/// sounds with the director that picks them and the switches that follow the settings. All of it listens to
/// the game; nothing in the game calls it.
/// </summary>
public static class FeedbackBuilder
{
    public const string RootName = "Feedback";

    /// <summary>Impact bursts that can be in the air at once.</summary>
    public const int ImpactSets = 3;

    public static GameObject Build(InterfaceLayout ui)
    {
        var root = new GameObject(RootName);
        root.AddComponent<HitStop>();
        root.AddComponent<BodyFlash>();
        var impacts = root.AddComponent<ImpactParticles>();
        var sets = new ImpactParticles.Wiring();
        for (int i = 0; i < ImpactSets; i++)
        {
            sets.Flares.Add(Flare(root.transform, i));
            sets.Sparks.Add(Sparks(root.transform, i));
            sets.Dust.Add(Dust(root.transform, i));
            sets.Stars.Add(Stars(root.transform, i));
        }
        impacts.Wire(sets);

        var library = root.AddComponent<SoundLibrary>();
        library.Wire(new SoundLibrary.Wiring { Sounds = [.. GameSounds.All] });
        root.AddComponent<AudioSwitches>();
        var director = root.AddComponent<SoundDirector>();
        director.Wire(new SoundDirector.Wiring
        {
            WinWindow = ui.Win,
            Handles = ui.Handles,
            Buttons = [.. ui.Root.GetComponentsInChildren<Selectable>(includeInactive: true)],
        });
        return root;
    }

    // One big soft burst of light at the contact, gone within the hit-stop it comes with.
    private static ParticleSystem Flare(Transform parent, int i) => Burst(parent, "Flare" + i, 2, 0.16f, 0f, 0f,
        new Color(1f, 1f, 0.92f, 0.95f), new Color(1f, 0.8f, 0.4f, 0f), endSize: 0.05f);

    private static ParticleSystem Sparks(Transform parent, int i) => Burst(parent, "Sparks" + i, 64, 0.28f, 0.45f, 1.2f,
        new Color(1f, 0.96f, 0.75f), new Color(1f, 0.55f, 0.15f, 0f), endSize: 0f);

    private static ParticleSystem Dust(Transform parent, int i) => Burst(parent, "Dust" + i, 32, 0.55f, 0.5f, -0.15f,
        new Color(0.92f, 0.87f, 0.78f, 0.6f), new Color(0.85f, 0.8f, 0.72f, 0f), endSize: 0.6f);

    private static ParticleSystem Stars(Transform parent, int i) => Burst(parent, "Stars" + i, 32, 0.5f, 0.3f, 0.5f,
        new Color(1f, 0.86f, 0.25f), new Color(1f, 0.7f, 0.2f, 0f), endSize: 0.03f);

    private static ParticleSystem Burst(Transform parent, string name, int capacity, float lifetime, float speedVariation, float gravity,
        Color start, Color end, float endSize)
    {
        var go = new GameObject(name, parent);
        var p = go.AddComponent<ParticleSystem>();
        p.capacity = capacity;
        p.playOnAwake = false;
        p.loop = false;
        p.rateOverTime = 0f;
        p.startLifetime = lifetime;
        p.speedVariation = speedVariation;
        p.spreadAngle = 180f;
        p.gravityModifier = gravity;
        p.startColor = start;
        p.endColor = end;
        p.endSize = endSize;
        // A burst flies through the hit-stop it comes with, and through a replay that holds the game's clock.
        p.unscaledTime = true;
        return p;
    }
}
