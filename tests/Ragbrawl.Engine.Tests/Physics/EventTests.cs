/*
 * Checks which contact and trigger events reach the components on both sides, and what they carry.
 * PhysicsProbe components record them as the scene steps: Calls holds texts such as "enter:Ball",
 * "exit:Ball" and "collision:Floor" in the order they came, and Hits holds the details of
 * contacts. Tests compare whole lists or counts, so a repeated or unexpected event fails as surely
 * as a missing one. Positions are checked too, since a pair that reports nothing may still push.
 * Probes go on before the steps whose events they are to record.
 */
using System.Numerics;

namespace Ragbrawl.Engine.Tests.Physics;

public class EventTests
{
    [Fact]
    public void A_trigger_reports_enter_once_and_exit_once_to_both_sides()
    {
        using var s = new PhysicsScene();
        var zone = s.StaticBox("Zone", new Vector3(0, 0, 0), new Vector3(2, 0.5f, 2), trigger: true);
        var zoneProbe = zone.AddComponent<PhysicsProbe>();
        var ball = s.Sphere("Ball", new Vector3(0, 2, 0), 0.2f);
        var ballProbe = ball.AddComponent<PhysicsProbe>();
        // 100 steps of 0.02 s are 2 s of falling, enough to pass through the zone, which spans
        // -0.25 to 0.25, and far below it.
        s.Steps(100);
        Assert.True(ball.transform.position.Y < -3f, "the trigger must not hold the ball up");
        Assert.Equal(["enter:Ball", "exit:Ball"], zoneProbe.Calls);
        Assert.Equal(["enter:Zone", "exit:Zone"], ballProbe.Calls);
    }

    [Fact]
    public void Kinematic_bodies_pass_through_each_other_silently_but_report_triggers()
    {
        using var s = new PhysicsScene();
        var a = s.Box("A", new Vector3(-2, 1, 0), Vector3.One, kinematic: true);
        // 2 units per second for 2 s takes A from -2 to 2, straight through B at 0. C makes the
        // same trip through the scanner.
        a.AddComponent<Mover>().Velocity = new Vector3(2, 0, 0);
        var aProbe = a.AddComponent<PhysicsProbe>();
        var b = s.Box("B", new Vector3(0, 1, 0), Vector3.One, kinematic: true);
        var bProbe = b.AddComponent<PhysicsProbe>();
        // A kinematic scanner trigger beside B.
        var scanner = s.Box("Scanner", new Vector3(0, 1, 3), Vector3.One, kinematic: true, trigger: true);
        var scannerProbe = scanner.AddComponent<PhysicsProbe>();
        var c = s.Box("C", new Vector3(-2, 1, 3), Vector3.One, kinematic: true);
        c.AddComponent<Mover>().Velocity = new Vector3(2, 0, 0);
        s.Steps(100);
        Assert.Equal(2f, a.transform.position.X, 1);
        // Compared exactly: even a slight push from A passing through would show.
        Assert.Equal(new Vector3(0, 1, 0), b.transform.position);
        Assert.Empty(aProbe.Calls);
        Assert.Empty(bProbe.Calls);
        // With unit boxes, C begins to overlap the scanner at about X = -1 and leaves it at about
        // 1, which gives one entry and one exit.
        Assert.Equal(["enter:C", "exit:C"], scannerProbe.Calls);
        // A kinematic and a static one also pass silently.
        var wall = s.StaticBox("Wall", new Vector3(4, 1, 0), Vector3.One);
        wall.AddComponent<PhysicsProbe>();
        // A still has its Mover: 60 steps of 0.04 carry it from 2 to about 4.4, well into the wall
        // centred at 4.
        s.Steps(60);
        Assert.Empty(aProbe.Calls);
        Assert.Empty(wall.GetComponent<PhysicsProbe>()!.Calls);
    }

    [Fact]
    public void A_contact_tells_both_sides_the_other_object_its_layer_point_and_impact()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor(layer: 4);
        var floorProbe = floor.AddComponent<PhysicsProbe>();
        // The centre starts at 1.2 and the radius is 0.2, so the ball falls 1 unit to the floor's
        // top at 0.
        var ball = s.Sphere("Ball", new Vector3(1, 1.2f, 0), 0.2f, layer: 5);
        var ballProbe = ball.AddComponent<PhysicsProbe>();
        s.Steps(80);
        // One hit in 80 steps: the ball lying on the floor afterwards must not be reported again.
        var hit = Assert.Single(ballProbe.Hits);
        Assert.Equal(("Floor", 4), (hit.Other, hit.Layer));
        Assert.Equal(1f, hit.Point.X, 1);
        Assert.InRange(hit.Point.Y, -0.05f, 0.05f);
        // The normal points towards the side being told: up for the ball here, and down for the
        // floor below.
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.99f, $"normal {hit.Normal}");
        // Fell 1 unit: met the floor at about 4.4 units per second, which the other side's motion shows.
        Assert.InRange(hit.RelativeVelocity.Y, 3.8f, 4.8f);
        // Each side's own motion as they met, before the bounce: the ball falling, the floor still.
        Assert.InRange(hit.Velocity.Y, -4.8f, -3.8f);
        // RelativeVelocity is thus the other side's velocity minus one's own: 0 - (-4.4) = 4.4,
        // upwards for the ball.
        Assert.Equal(Vector3.Zero, hit.OtherVelocity);
        var floorHit = Assert.Single(floorProbe.Hits);
        Assert.Equal(("Ball", 5), (floorHit.Other, floorHit.Layer));
        Assert.True(Vector3.Dot(floorHit.Normal, Vector3.UnitY) < -0.99f);
        Assert.Equal(Vector3.Zero, floorHit.Velocity);
        Assert.InRange(floorHit.OtherVelocity.Y, -4.8f, -3.8f);
    }

    [Fact]
    public void A_ball_thrown_at_a_kinematic_part_meets_it_at_the_speed_it_was_thrown()
    {
        // The solver stops the ball within the step that finds the contact: what it met the part with is the
        // velocity the step began with, not what is left of it.
        using var s = new PhysicsScene();
        var part = s.Box("Part", new Vector3(0, 2, 0), new Vector3(0.4f, 0.4f, 0.4f), kinematic: true, gravity: false);
        var probe = part.AddComponent<PhysicsProbe>();
        // The gap to the part is 1 - 0.2 - 0.08 = 0.72. At 5 units per second the ball covers 0.1
        // a step and arrives after about 8 of the 30 steps.
        var ball = s.Sphere("Ball", new Vector3(-1f, 2, 0), 0.08f);
        var body = ball.GetComponent<Rigidbody>()!;
        body.useGravity = false;
        body.velocity = new Vector3(5f, 0f, 0f);
        s.Steps(30);
        var hit = Assert.Single(probe.Hits);
        // The length is compared because the sign of the relative velocity depends on which side
        // is told; OtherVelocity below checks the direction.
        Assert.InRange(hit.RelativeVelocity.Length(), 4.8f, 5.2f);
        Assert.InRange(hit.OtherVelocity.X, 4.8f, 5.2f);
    }

    [Fact]
    public void Switching_a_collider_off_stops_its_contacts_at_once_and_on_brings_them_back()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var ball = s.Sphere("Ball", new Vector3(0, 0.2f, 0), 0.2f);
        var probe = ball.AddComponent<PhysicsProbe>();
        s.Steps(30);
        Assert.Equal(0.2f, ball.transform.position.Y, 1);
        // The ball is at rest on the floor here, so the contact being ended is a settled one, not
        // one just forming.
        floor.GetComponent<BoxCollider>()!.enabled = false;
        s.Steps(20);
        Assert.True(ball.transform.position.Y < -0.1f, "the ball must fall through a floor switched off");
        floor.GetComponent<BoxCollider>()!.enabled = true;
        ball.transform.position = new Vector3(0, 1, 0);
        var rb = ball.GetComponent<Rigidbody>()!;
        // The ball has gained speed while falling through; without this it would come back at that
        // speed instead of dropping from rest.
        rb.velocity = Vector3.Zero;
        s.Steps(60);
        Assert.Equal(0.2f, ball.transform.position.Y, 1);
        // One contact from the start and one after the floor came back. The second counts only if
        // switching off really ended the first.
        Assert.Equal(2, probe.Count("collision:Floor"));

        // The ball's own collider switched off: no contacts and it falls, without a jump.
        var before = ball.transform.position;
        ball.GetComponent<SphereCollider>()!.enabled = false;
        s.Steps(1);
        // From rest, one step of falling is only about 0.004, so 0.01 leaves no room for a jump
        // when the body loses its shape.
        Assert.True(Vector3.Distance(before, ball.transform.position) < 0.01f);
        s.Steps(20);
        Assert.True(ball.transform.position.Y < 0f);
        Assert.Equal(2, probe.Count("collision:Floor"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_layer_matrix_stops_contacts(bool ignore)
    {
        using var s = new PhysicsScene();
        LayerMask.SetLayerName(6, "Ghost");
        int ghost = LayerMask.NameToLayer("Ghost");
        Engine.Physics.IgnoreLayerCollision(ghost, 0, ignore);
        // Set as (ghost, 0) but read as (0, ghost): the order of the two layers must not matter.
        Assert.Equal(ignore, Engine.Physics.GetIgnoreLayerCollision(0, ghost));
        s.Floor();
        var ball = s.Sphere("Ball", new Vector3(0, 1, 0), 0.2f, layer: ghost);
        var probe = ball.AddComponent<PhysicsProbe>();
        s.Steps(60);
        if (ignore)
        {
            Assert.True(ball.transform.position.Y < -1f);
            Assert.Empty(probe.Calls);
        }
        else
        {
            Assert.Equal(0.2f, ball.transform.position.Y, 1);
            Assert.Equal(["collision:Floor"], probe.Calls);
        }
        // A change of the matrix takes effect on the next step.
        Engine.Physics.IgnoreLayerCollision(ghost, 0, !ignore);
        // In the ignoring case the ball is already below the floor, so it is lifted back and
        // stopped to make the second fall start like the first.
        ball.transform.position = new Vector3(0, 1, 0);
        ball.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        s.Steps(60);
        // The rule is now reversed: a ball that fell through at first must rest at 0.2, and one
        // that rested must fall below 0.
        Assert.Equal(ignore, ball.transform.position.Y > 0f);
    }

    [Fact]
    public void Segments_of_one_ragdoll_group_never_collide_but_two_copies_do()
    {
        using var s = new PhysicsScene();
        // Serves as the source for Instantiate. Its two parts overlap on purpose, so that without
        // the group they would push apart.
        var template = new GameObject("Doll");
        template.AddComponent<RagdollGroup>();
        var a = new GameObject("A");
        a.transform.SetParent(template.transform, false);
        a.AddComponent<BoxCollider>();
        a.AddComponent<Rigidbody>().useGravity = false;
        var b = new GameObject("B");
        b.transform.SetParent(template.transform, false);
        b.transform.localPosition = new Vector3(0.5f, 0, 0);
        b.AddComponent<BoxCollider>();
        b.AddComponent<Rigidbody>().useGravity = false;
        b.AddComponent<PhysicsProbe>();

        var first = EngineObject.Instantiate(template, new Vector3(0, 5, 0), Quaternion.Identity);
        // Four units away in Z, so the copies do not touch until the second is moved. The copies
        // must count as separate groups, or the last checks would find no contact.
        var second = EngineObject.Instantiate(template, new Vector3(0, 5, 4), Quaternion.Identity);
        s.Steps(5);
        var firstB = first.transform.Find("B")!;
        // Inside one copy the overlapping boxes stay put and say nothing.
        Assert.Equal(0.5f, firstB.position.X, 4);
        Assert.Equal(Vector3.Zero, firstB.GetComponent<Rigidbody>()!.velocity);
        Assert.Empty(firstB.GetComponent<PhysicsProbe>()!.Calls);

        // Moving the second copy's root onto the first: its A overlaps the first B, and they push apart.
        second.transform.position = new Vector3(0.9f, 5, 0);
        // Only the root's transform was written; the bodies of its children must follow it before
        // the step looks for contacts.
        s.Steps(2);
        Assert.Contains("collision:A", firstB.GetComponent<PhysicsProbe>()!.Calls);
        // The second copy's A is at 0.9, on the far side of this B at 0.5, so pushing apart drives
        // B towards lower X.
        Assert.True(firstB.position.X < 0.5f, $"first B at {firstB.position.X}");
    }
}
