using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Ragbrawl.Engine;

/// <summary>
/// Room made ahead in Jitter2's own collections, so that its step does not grow them in the middle of a fight.
/// A new body starts with empty sets of contacts and connections that grow at its first contacts: every enemy of
/// a level allocated during its first exchange. A ragdoll's bodies share one island, sized for the ragdoll alone,
/// and a blow that joins two ragdolls' islands grows the set of bodies of one of them. The library offers no way
/// to size either, so its fields are reached through typed accessors, each checked by the runtime against the
/// field's name and type: a Jitter2 that moved one stops the physics at its start with the field's name
/// (<see cref="Check"/>) rather than quietly allocating in fights. Capacity changes neither the order these
/// collections are walked in nor anything they hold, so the simulation is the same.
/// The world's contacts are the one exception: it keeps them in a handful of dictionaries inside a collection
/// whose type it keeps to itself, and the runtime gives no typed accessor to a field whose type cannot be named,
/// so that one field is found by its name (and checked like the rest); the dictionaries in it are typed again.
/// </summary>
internal static class SolverRoom
{
    // Measured in the heaviest shipped fight: a moving part touches at most 6 others at once, a static one 8;
    // joints and contacts together connect a ragdoll part to at most 14 bodies.
    public const int MovingContacts = 7;
    public const int StaticContacts = 11;
    public const int Connections = 16;

    /// <summary>Contacts each of the world's contact dictionaries holds before it grows (some 100 pairs touch at once in that fight).</summary>
    public const int ContactsPerShard = 16;

    /// <summary>Bodies an island of jointed bodies holds before it grows: the fighter and two enemies locked in one exchange.</summary>
    public const int JointedIsland = 48;

    /// <summary>Contact records the world keeps ready to hand out (it makes one whenever two shapes first meet and it has none).</summary>
    public const int PooledArbiters = 256;

    // The world's own working lists and the room each is given: its fast bodies and their contacts (continuous
    // detection) and the contacts it hands out and retires. Measured in the shipped fights: some 90 bodies fast at
    // once in a burst of bullets.
    private const int CcdBodies = 128;
    private const int CcdShapes = 64;
    private const int CcdContacts = 32;
    private const int HandedArbiters = 64;

    private const string ContactsField = "arbiters";
    private const string ContactsType = "Jitter2.DataStructures.ShardedDictionary`2[!0,!1], Jitter2";
    private static readonly FieldInfo? s_contacts = typeof(World).GetField(ContactsField, BindingFlags.Instance | BindingFlags.NonPublic);

    public static void Reserve(World world)
    {
        Check(world);
        Room(WorldCcdBodies(world), CcdBodies);
        WorldCcdBodySet(world).EnsureCapacity(CcdBodies);
        Room(WorldCcdShapes(world), CcdShapes);
        Room(WorldCcdContacts(world), CcdContacts);
        WorldCcdPairs(world).EnsureCapacity(CcdContacts);
        Room(WorldDispatchArbiters(world), HandedArbiters);
        Room(WorldRetiredArbiters(world), HandedArbiters);
        // A record handed out is given its bodies and its contact data then: one made now is as good as new.
        var pool = WorldArbiterPool(world);
        pool.EnsureCapacity(PooledArbiters * 2);
        while (pool.Count < PooledArbiters) pool.Push(new Arbiter());
        foreach (var shard in ContactShards(world)) shard?.EnsureCapacity(ContactsPerShard);
    }

    public static void Reserve(RigidBody body, bool isStatic)
    {
        BodyContacts(body).EnsureCapacity(isStatic ? StaticContacts : MovingContacts);
        // A static body joins no island and connects nothing.
        if (isStatic) return;
        Room(BodyConnections(body), Connections);
        // Its island too: islands go back to the world's pool and come out again for the islands a split makes,
        // so every island a fight can hand out has room for a ragdoll and whoever it is locked with.
        ReserveIsland(body);
    }

    /// <summary>Room in the island of a body that was just jointed to another.</summary>
    public static void ReserveIsland(RigidBody body)
    {
        if (body.MotionType != MotionType.Static && body.Island is { } island) IslandBodies(island).EnsureCapacity(JointedIsland);
    }

    /// <summary>
    /// Reaches every field once, on the world and its null body (which every world has), and says which one this
    /// Jitter2 does not keep where it was looked for.
    /// </summary>
    public static void Check(World world)
    {
        Reach(nameof(World) + ".ccdBodies", () => WorldCcdBodies(world));
        Reach(nameof(World) + ".ccdBodySet", () => WorldCcdBodySet(world));
        Reach(nameof(World) + ".ccdShapes", () => WorldCcdShapes(world));
        Reach(nameof(World) + ".ccdContacts", () => WorldCcdContacts(world));
        Reach(nameof(World) + ".ccdPairs", () => WorldCcdPairs(world));
        Reach(nameof(World) + ".dispatchArbiters", () => WorldDispatchArbiters(world));
        Reach(nameof(World) + ".retiredArbiters", () => WorldRetiredArbiters(world));
        Reach(nameof(World) + ".arbiterPool", () => WorldArbiterPool(world));
        Reach(nameof(World) + "." + ContactsField + ".dictionaries", () => ContactShards(world));
        Reach(nameof(RigidBody) + ".InternalContacts", () => BodyContacts(world.NullBody));
        Reach(nameof(RigidBody) + ".InternalConnections", () => BodyConnections(world.NullBody));
        Reach(nameof(Island) + ".InternalBodies", () => IslandBodiesResolved());
    }

    internal static void Reach(string field, Func<object?> read)
    {
        try
        {
            read();
        }
        catch (MissingFieldException e)
        {
            throw new InvalidOperationException(
                $"This Jitter2 ({typeof(World).Assembly.GetName().Version}) keeps no {field} of the type the engine sizes ahead so that fights allocate nothing: {e.Message}", e);
        }
    }

    private static Dictionary<ArbiterKey, Arbiter>[] ContactShards(World world) =>
        s_contacts?.GetValue(world) is { } contacts
            ? Sharded<ArbiterKey, Arbiter>.Dictionaries(contacts)
            : throw new MissingFieldException(nameof(World), ContactsField);

    private static void Room<T>(List<T> list, int room)
    {
        if (list.Capacity < room) list.Capacity = room;
    }

    // A bare island, made without its constructor, only to be read: the world has none before it has bodies.
    private static object? IslandBodiesResolved() => IslandBodies((Island)RuntimeHelpers.GetUninitializedObject(typeof(Island)));

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodies")]
    private static extern ref List<RigidBody> WorldCcdBodies(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodySet")]
    private static extern ref HashSet<RigidBody> WorldCcdBodySet(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdShapes")]
    private static extern ref List<RigidBodyShape> WorldCcdShapes(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdContacts")]
    private static extern ref List<Arbiter> WorldCcdContacts(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdPairs")]
    private static extern ref Dictionary<ArbiterKey, Arbiter> WorldCcdPairs(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    private static extern ref List<Arbiter> WorldDispatchArbiters(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "retiredArbiters")]
    private static extern ref List<Arbiter> WorldRetiredArbiters(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> WorldArbiterPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> BodyContacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> BodyConnections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> IslandBodies(Island island);

    private static class Sharded<TKey, TValue> where TKey : notnull
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dictionaries")]
        public static extern ref Dictionary<TKey, TValue>[] Dictionaries([UnsafeAccessorType(ContactsType)] object sharded);
    }
}
