using Core.PlayerAssamble;
using Ragbrawl.Content.Characters.Looks;
using Ragbrawl.Content.Weapons;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;

namespace Ragbrawl.Content.Characters;

/// <summary>The assembly machine's display fighter: its root, body, animator and the four limb sets the view fits.</summary>
public sealed record DisplayFighter(
    GameObject Root,
    BuiltCharacter Body,
    Animator Animator,
    PlayerHandsDescriptor LeftHand,
    PlayerHandsDescriptor RightHand,
    PlayerLegsDescriptor LeftLeg,
    PlayerLegsDescriptor RightLeg);

/// <summary>
/// Builds the fighter that shows the chosen weapons on the assembly machine: the same skeleton, dress and weapon
/// models as the real fighter, so what is picked is what fights, but only a picture. Its colliders are off (a
/// tap meant for a stand must not land on it) and it holds one stance of the fighter's clips. Its feet stand on
/// the root's origin, facing the root's +Z.
/// </summary>
public static class DisplayFighterBuilder
{
    public const string Name = "DisplayFighter";
    public const string DefaultStance = "Pose3";

    public static DisplayFighter Build(string stance = DefaultStance, CharacterAnimations? animations = null)
    {
        animations ??= CharacterAnimations.Load();
        var controller = animations.Controller(CharacterAnimations.Fighter);
        if (controller.StateIndex(stance) < 0) throw new ArgumentException($"the fighter's controller has no state '{stance}' to stand in", nameof(stance));

        var body = CharacterBuilder.Build(HumanoidSkeleton.Fighter(Name), BodyLook.Fighter.Body);
        Outfits.Fit(body, CharacterStyler.Apply(body, CharacterLook.Fighter));
        var weapons = FighterWeapons.Fit(body, animations, colliders: false);
        body.MainCollider.enabled = false;
        foreach (var segment in body.Segments) segment.Collider.enabled = false;
        body.Renderer.CollectRenderers();

        var root = body.Root;
        var animator = root.AddComponent<Animator>();
        animator.controller = controller;
        root.AddComponent<StanceHolder>()._state = stance;
        return new DisplayFighter(root, body, animator, weapons.LeftHandSet!, weapons.RightHandSet!, weapons.LeftLegSet!, weapons.RightLegSet!);
    }
}

/// <summary>Puts its animator into one state whenever it is shown: a figure that only poses.</summary>
public sealed class StanceHolder : Behaviour
{
    internal string _state = DisplayFighterBuilder.DefaultStance;

    protected override void OnEnable() => GetComponent<Animator>()?.Play(_state);
}
