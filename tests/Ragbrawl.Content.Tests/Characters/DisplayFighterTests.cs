/*
 * Checks the fighter model used to show weapon choices rather than to fight. A copy of the
 * template is given every hand and leg choice in turn through its descriptors, and the active
 * children show which weapon is visible. The copy must also keep its default stance and have no
 * enabled collider.
 */
using Core.PlayerAssamble;
using Ragbrawl.Content.Characters;
using Ragbrawl.Content.Tests.Support;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;

namespace Ragbrawl.Content.Tests.Characters;

public sealed class DisplayFighterTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.02f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheDisplayFighterShowsEachChoiceOnBothLimbsTakesNoTapsAndHoldsItsStance()
    {
        var display = DisplayFighterBuilder.Build();
        // What the view calls it with: every choice a stand offers, then none.
        var root = EngineObject.Instantiate(display.Root);
        var sets = root.GetComponentsInChildren<PlayerHandsDescriptor>();
        var legSets = root.GetComponentsInChildren<PlayerLegsDescriptor>();
        // One set for each side, so a choice has to be applied to both.
        Assert.Equal(2, sets.Length);
        Assert.Equal(2, legSets.Length);
        _host.Host.RunFrame();

        foreach (var hand in Enum.GetValues<HandParts>())
        {
            // Both sets are switched before either is checked, so one set disturbing the other
            // would show. Claws must leave just the child named "Claws" active, and None must
            // leave no child active.
            foreach (var set in sets) set.SetActiveHand(hand);
            foreach (var set in sets)
                Assert.Equal(hand == HandParts.None ? [] : [hand.ToString()], set.transform.children.Where(c => c.gameObject.activeSelf).Select(c => c.name));
        }
        foreach (var leg in Enum.GetValues<LegsParts>())
        {
            foreach (var set in legSets) set.SetActiveLeg(leg);
            foreach (var set in legSets)
                Assert.Equal(leg == LegsParts.None ? [] : [leg.ToString()], set.transform.children.Where(c => c.gameObject.activeSelf).Select(c => c.name));
        }

        // Inactive objects are searched as well, because a hidden weapon's collider would start to
        // count once that weapon is shown.
        Assert.DoesNotContain(root.GetComponentsInChildren<Collider>(includeInactive: true), c => c.enabled);
        Assert.Equal(DisplayFighterBuilder.DefaultStance, root.GetComponent<Animator>()!.currentStateName);
        Assert.Empty(_host.Log.Errors);
    }

    [Fact]
    public void AStanceTheFightersClipsLackIsRefusedByName()
    {
        // The clips go up to Pose10, so Pose11 is the first number past the end.
        var e = Assert.Throws<ArgumentException>(() => DisplayFighterBuilder.Build("Pose11"));
        Assert.Contains("'Pose11'", e.Message);
    }
}
