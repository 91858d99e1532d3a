using System.Numerics;
using Ragbrawl.Content.Characters.Looks;
using Ragbrawl.Engine;

namespace Ragbrawl.Content.Characters;

/// <summary>
/// One kind of enemy: its look, its size (the whole figure is scaled, so the shared clips fit every kind), how
/// much heavier its segments are than the standard build, its health, and its controller: the same clips but for
/// its fight poses, whose lunges are made for its size so that its strikes land at the fighting distance.
/// Each kind's pose in the scripted levels is one of its slow smashes: a scripted level plays the same pose in every
/// exchange, so a set pose that beat a quick player once would beat it every time.
/// </summary>
public sealed record EnemyKind(string Name, CharacterLook Look, float Scale, float MassFactor, int StartLife, string Controller, int CinematicPose = 1)
{
    public static EnemyKind Thug { get; } = new("Thug", CharacterLook.Thug, 1.0f, 1.1f, 160, CharacterAnimations.Enemy, CinematicPose: 7);
    public static EnemyKind Brute { get; } = new("Brute", CharacterLook.Brute, 1.28f, 2.4f, 160, CharacterAnimations.EnemyBrute, CinematicPose: 3);
    public static EnemyKind Imp { get; } = new("Imp", CharacterLook.Imp, 0.82f, 0.6f, 140, CharacterAnimations.EnemyImp, CinematicPose: 6);

    /// <summary>The first level's thug: one who goes down in three blows, for a player still learning the drag.</summary>
    public static EnemyKind Rookie { get; } = Thug with { Name = "Rookie", StartLife = 60 };

    public static IReadOnlyList<EnemyKind> All { get; } = [Thug, Brute, Imp, Rookie];

    /// <summary>Builds this kind on the shared enemy builder: its skeleton, dress, size and the enemy controller.</summary>
    public EnemyTemplate Build(CharacterAnimations? animations = null)
    {
        animations ??= CharacterAnimations.Load();
        var materials = Look.CreateMaterials();
        var plan = HumanoidSkeleton.Enemy(Name);
        plan = plan with { Segments = plan.Segments.Select(s => s with { Mass = s.Mass * MassFactor }).ToList() };
        var look = new BodyLook(materials.Skin, materials.Dead, new Color(0.1f, 0.1f, 0.1f, 0.8f), Color.FromHex("#E8452C"));
        var enemy = EnemyBuilder.Build(plan, look, animations.Controller(Controller), StartLife, CinematicPose);
        CharacterStyler.Apply(enemy.Body, Look, materials);
        enemy.Root.transform.localScale = new Vector3(Scale);
        // The bar keeps its size and its height over the head whatever the figure's size.
        var bar = enemy.LifeView.transform;
        bar.localScale /= Scale;
        enemy.LifeView._yOffset *= Scale;
        return enemy;
    }
}
