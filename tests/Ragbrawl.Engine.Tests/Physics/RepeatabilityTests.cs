using System.Numerics;

namespace Ragbrawl.Engine.Tests.Physics;

/// <summary>Hosts made one after the other share nothing: the same scene steps the same in each.</summary>
public class RepeatabilityTests
{
    /// <summary>A heap of boxes and a swinging chain landing on a floor; every body's pose after some seconds.</summary>
    private static List<(Vector3 Position, Quaternion Rotation)> Run(int spareBodies)
    {
        using var s = new PhysicsScene();
        // Bodies made and thrown away first, as an earlier level would.
        for (int i = 0; i < spareBodies; i++) EngineObject.Destroy(s.Box("Spare" + i, new Vector3(i, 5, 0), Vector3.One));
        s.Steps(1);
        s.Floor();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            var box = s.Box("Box" + i, new Vector3(0.3f * (i % 3), 0.6f + 0.55f * i, 0.2f * (i % 2)), new Vector3(0.5f, 0.5f, 0.5f));
            box.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.3f * i, 0.2f * i, 0.1f * i);
            bodies.Add(box.GetComponent<Rigidbody>()!);
        }
        Rigidbody? previous = null;
        for (int i = 0; i < 5; i++)
        {
            var link = s.Box("Link" + i, new Vector3(1.2f + 0.4f * i, 2.5f, 0), new Vector3(0.4f, 0.1f, 0.1f));
            var joint = link.AddComponent<CharacterJoint>();
            joint.axis = Vector3.UnitX;
            joint.anchor = new Vector3(-0.2f, 0, 0);
            joint.connectedBody = previous;
            previous = link.GetComponent<Rigidbody>()!;
            bodies.Add(previous);
        }
        s.Steps(150);
        return bodies.Select(b => (b.transform.position, b.transform.rotation)).ToList();
    }

    [Fact]
    public void The_same_scene_steps_bit_for_bit_the_same_in_hosts_made_one_after_the_other()
    {
        var first = Run(spareBodies: 0);
        var second = Run(spareBodies: 0);
        var third = Run(spareBodies: 7);
        Assert.Equal(first, second);
        Assert.Equal(first, third);
    }
}
