/*
 * Guards the engine's reach into private fields of Jitter2, which the compiler cannot check. One
 * test runs SolverRoom against a real World and passes if nothing throws; the other forces a
 * missing field and checks how the failure is reported.
 */
using System.Runtime.CompilerServices;
using Jitter2;

namespace Ragbrawl.Engine.Tests.Physics;

public class SolverRoomTests
{
    [Fact]
    public void Every_field_it_sizes_is_where_this_Jitter2_keeps_it()
    {
        using var world = new World();
        SolverRoom.Check(world);
        SolverRoom.Reserve(world);
    }

    [Fact]
    public void A_field_an_upgrade_moved_stops_the_start_with_its_name()
    {
        using var world = new World();
        // The runtime looks the field up when the accessor is called, so the call sits in a lambda
        // where Reach can catch the failure and add the field's name.
        var e = Assert.Throws<InvalidOperationException>(() => SolverRoom.Reach("World.contactsMoved", () => Moved(world)));
        Assert.Contains("World.contactsMoved", e.Message);
        Assert.IsType<MissingFieldException>(e.InnerException);
    }

    // As an accessor to a field that a later Jitter2 renamed would be.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "contactsMoved")]
    private static extern ref List<Jitter2.Dynamics.Arbiter> Moved(World world);
}
