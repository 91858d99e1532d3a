using System.Numerics;

namespace Ragbrawl.Engine.Tests.Physics;

public class FastBodyTests
{
    public static TheoryData<int, bool> Phases()
    {
        var data = new TheoryData<int, bool>();
        for (int phase = 0; phase < 16; phase += 3)
        {
            data.Add(phase, false);
            data.Add(phase, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Phases))]
    public void A_fast_bullet_hits_a_thin_segment(int phase, bool dynamicSegment)
    {
        using var s = new PhysicsScene();
        var segment = new GameObject("Segment");
        segment.transform.position = new Vector3(0, 1, 0);
        var capsule = segment.AddComponent<CapsuleCollider>();
        capsule.radius = 0.1f;
        capsule.height = 0.6f;
        if (dynamicSegment) segment.AddComponent<Rigidbody>().useGravity = false;
        s.Test.Scene.Add(segment);
        var probe = segment.AddComponent<PhysicsProbe>();

        // 40 units per second covers 0.8 per step, four times the segment's thickness.
        var bullet = s.Sphere("Bullet", new Vector3(-3f + phase * 0.05f, 1, 0), 0.05f, gravity: false);
        bullet.GetComponent<Rigidbody>()!.mass = 0.05f;
        bullet.GetComponent<Rigidbody>()!.velocity = new Vector3(40, 0, 0);
        s.Steps(15);
        // A struck segment moves off, but the bullet stays on the near side of it.
        float face = segment.transform.position.X;
        Assert.True(bullet.transform.position.X < face, $"bullet at x = {bullet.transform.position.X}, segment at {face}");
        Assert.Contains("collision:Bullet", probe.Calls);
    }

    [Fact]
    public void A_bullet_switched_off_in_flight_leaves_continuous_detection_behind()
    {
        using var s = new PhysicsScene();
        var bullet = s.Sphere("Bullet", new Vector3(-3f, 1, 0), 0.05f, gravity: false);
        var body = bullet.GetComponent<Rigidbody>()!;
        body.velocity = new Vector3(40, 0, 0);
        s.Steps(2);
        var jitter = body.Body!;
        Assert.True(jitter.EnableCcd, "a body covering more than half its thickness a step is swept");

        // Pooled away mid-flight: parked in the world, and no longer on the solver's list of fast bodies.
        bullet.SetActive(false);
        Assert.False(jitter.EnableCcd);
        s.Steps(2);
        var world = s.Test.Context.Get<PhysicsWorld>().World;
        foreach (var b in world.RigidBodies) Assert.False(b.EnableCcd, "nothing in the world is swept while nothing moves fast");

        // Taken again and fired, it is swept again.
        bullet.SetActive(true);
        body.velocity = new Vector3(40, 0, 0);
        s.Steps(2);
        Assert.True(body.Body!.EnableCcd);
    }
}
