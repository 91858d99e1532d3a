using System.Numerics;

namespace Ragbrawl.Engine.Tests.Physics;

public class AllocationTests
{
    [Fact]
    public void A_pooled_body_switched_off_and_on_keeps_its_body_and_shape_and_still_lands()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var ball = s.Sphere("Bullet", new Vector3(0, 3, 0), 0.2f);
        var collider = ball.GetComponent<SphereCollider>()!;
        s.Steps(2);
        var physics = s.Test.Context.Get<PhysicsWorld>();
        var shape = collider.Shape;
        var rigidbody = ball.GetComponent<Rigidbody>()!;
        var body = rigidbody.Body;
        int bodies = physics.World.RigidBodies.Count;

        for (int i = 0; i < 3; i++)
        {
            ball.SetActive(false);
            Assert.Null(rigidbody.Body);
            s.Steps(1);
            ball.SetActive(true);
            Assert.False(collider.IsStatic);
            Assert.Same(shape, collider.Shape);
            Assert.Same(body, rigidbody.Body);
            Assert.Equal(bodies, physics.World.RigidBodies.Count);
        }
        s.Steps(150);
        Assert.InRange(ball.transform.position.Y, 0.15f, 0.25f); // resting on the floor, not through it

        // Warm, switching off and on allocates nothing: no body, no shape, no static body on the way in or out.
        for (int i = 0; i < 10; i++)
        {
            ball.SetActive(false);
            ball.SetActive(true);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            ball.SetActive(false);
            ball.SetActive(true);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        s.Steps(50);

        // Parked, it is nothing in the world: another ball falls through where it rests.
        ball.SetActive(false);
        var other = s.Sphere("Other", ball.transform.position + new Vector3(0, 2, 0), 0.2f);
        s.Steps(150);
        Assert.InRange(other.transform.position.Y, 0.15f, 0.25f);
        s.Test.Scene.Destroy(other);
        s.Steps(1);

        // A changed setting makes a new shape of the new size.
        collider.radius = 0.4f;
        ball.SetActive(true);
        Assert.NotSame(shape, collider.Shape);
        s.Steps(100);
        Assert.InRange(ball.transform.position.Y, 0.35f, 0.45f);

        // Destroyed, its body leaves the world for good, switched on or off.
        ball.SetActive(false);
        s.Test.Scene.Destroy(ball);
        s.Steps(1);
        Assert.Equal(bodies - 1, physics.World.RigidBodies.Count);
        Assert.Empty(s.Test.Log.Errors);
    }

    [Fact]
    public void Warm_steps_with_contacts_triggers_and_joints_allocate_nothing()
    {
        using var s = new PhysicsScene();
        s.Floor();
        s.StaticBox("Zone", new Vector3(3, 0.5f, 0), new Vector3(1, 1, 1), trigger: true).AddComponent<Counter>();
        var ball = s.Sphere("Ball", new Vector3(3, 2, 0), 0.2f);
        ball.AddComponent<Counter>();
        var root = new GameObject("Doll");
        root.AddComponent<RagdollGroup>();
        Rigidbody? previous = null;
        for (int i = 0; i < 5; i++)
        {
            var go = new GameObject("Seg" + i);
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = new Vector3(i * 0.4f, 1, 0);
            var c = go.AddComponent<CapsuleCollider>();
            c.radius = 0.05f;
            c.height = 0.4f;
            c.direction = 0;
            var rb = go.AddComponent<Rigidbody>();
            var j = go.AddComponent<CharacterJoint>();
            j.connectedBody = previous;
            previous = rb;
        }
        root.transform.GetChild(0).gameObject.AddComponent<Counter>();
        s.Test.Scene.Add(root);
        var ballBody = ball.GetComponent<Rigidbody>()!;

        void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                if (i % 40 == 0)
                {
                    // Drop the ball through the zone onto the floor again: new contacts and trigger pairs.
                    ball.transform.position = new Vector3(3, 2, 0);
                    ballBody.velocity = Vector3.Zero;
                    previous!.AddForce(new Vector3(0, 4, 0), ForceMode.VelocityChange);
                }
                s.Steps(1);
            }
        }

        Run(400);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(400);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(Counter.Total > 0);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_new_body_meeting_others_for_the_first_time_allocates_nothing_in_the_step()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var below = s.Box("Below", new Vector3(0, 0.25f, 0), new Vector3(1, 0.5f, 1));
        GameObject Drop() => s.Box("Dropped", new Vector3(0, 1.2f, 0), new Vector3(0.3f, 0.3f, 0.3f));
        // A first body goes through it all once (falls, lands on the lower box, both go to sleep), so the
        // solver's own pools have grown; then it goes.
        var first = Drop();
        s.Steps(150);
        s.Test.Scene.Destroy(first);
        s.Steps(150);

        var fresh = Drop();
        s.Steps(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Steps(150);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        SolverRoom.Check(s.Test.Context.Get<PhysicsWorld>().World); // names any field this Jitter2 moved
        Assert.InRange(fresh.transform.position.Y, 0.6f, 0.7f); // it came to rest on the lower box
        Assert.Contains(fresh.GetComponent<Rigidbody>()!.Body!.Connections, b => ReferenceEquals(b, below.GetComponent<Rigidbody>()!.Body));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Loose_bodies_piling_into_one_island_allocate_nothing_in_the_step()
    {
        // A blow that locks two ragdolls together joins their islands: more bodies in one island than any had
        // alone. The library grows an island's set of bodies as it fills, so every island is given room ahead.
        using var s = new PhysicsScene();
        s.Floor();
        GameObject[] Tower() => Enumerable.Range(0, 24)
            .Select(i => s.Box("Block" + i, new Vector3(0, 0.16f + i * 0.33f, 0), new Vector3(0.3f, 0.3f, 0.3f)))
            .ToArray();
        // One tower settles and goes first, so that the world's own pools have grown.
        var first = Tower();
        s.Steps(120);
        foreach (var block in first) s.Test.Scene.Destroy(block);
        s.Steps(2);

        var tower = Tower();
        s.Steps(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Steps(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var island = tower[0].GetComponent<Rigidbody>()!.Body!.Island;
        Assert.All(tower, b => Assert.Same(island, b.GetComponent<Rigidbody>()!.Body!.Island));
        Assert.Equal(0, allocated);
    }

    private sealed class Counter : Behaviour
    {
        public static int Total;

        protected override void OnCollisionEnter(Collision collision) => Total += collision.contactCount;
        protected override void OnTriggerEnter(Collider other) => Total++;
        protected override void OnTriggerExit(Collider other) => Total++;
    }
}
