using System.Numerics;

namespace Ragbrawl.Engine.Tests.Physics;

/// <summary>
/// Contacts and trigger entries that begin in one step are told in the order their colliders were made, not in
/// the order the solver happened to find them: the first of two hits in a step can decide a fight.
/// </summary>
public class ContactOrderTests
{
    // Made in this order, standing in a scrambled order along X.
    private static readonly int[] s_slots = [5, 1, 7, 3, 0, 6, 2, 4];

    [Fact]
    public void Contacts_and_trigger_entries_of_one_step_come_in_the_colliders_creation_order()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor().AddComponent<PhysicsProbe>();
        var zone = s.StaticBox("Zone", new Vector3(3.5f, 0.5f, 0f), new Vector3(9f, 0.4f, 1f), trigger: true).AddComponent<PhysicsProbe>();
        var names = new List<string>();
        for (int i = 0; i < s_slots.Length; i++)
        {
            names.Add("B" + i);
            // All at one height: they meet the zone and the floor in the same steps.
            s.Box("B" + i, new Vector3(s_slots[i], 1.5f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        }

        s.Steps(60);

        Assert.Equal(names.Select(n => "collision:" + n), floor.Calls.Where(c => c.StartsWith("collision:")));
        Assert.Equal(names.Select(n => "enter:" + n), zone.Calls.Where(c => c.StartsWith("enter:")));
    }
}
