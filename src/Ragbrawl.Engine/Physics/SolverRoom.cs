using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;

namespace Ragbrawl.Engine;

/// <summary>
/// Room made ahead in Jitter2's own collections, so that its step does not grow them in the middle of a fight.
/// A new body starts with empty sets of contacts and connections that grow at its first contacts: every enemy of
/// a level allocated during its first exchange. The world keeps its contacts in a handful of dictionaries that
/// start empty and grow as pairs land in them. A ragdoll's bodies share one island, sized for the ragdoll alone,
/// and a blow that joins two ragdolls' islands grows the set of bodies of one of them. The library offers no way to size
/// either, so the fields are reached once by reflection; a library version without them only loses the head
/// start (the allocation test then says so). Capacity changes neither the order these collections are walked in
/// nor anything they hold, so the simulation is the same.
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

    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private static readonly FieldInfo? s_contacts = Find(typeof(RigidBody), "InternalContacts", typeof(HashSet<Arbiter>));
    private static readonly FieldInfo? s_connections = Find(typeof(RigidBody), "InternalConnections", typeof(List<RigidBody>));
    private static readonly FieldInfo? s_arbiters = typeof(World).GetField("arbiters", Instance);
    private static readonly FieldInfo? s_shards = s_arbiters?.FieldType.GetField("dictionaries", Instance);
    private static readonly FieldInfo? s_arbiterPool = typeof(World).GetField("arbiterPool", Instance) is { } pool && pool.FieldType == typeof(Stack<Arbiter>) ? pool : null;
    private static readonly FieldInfo? s_islandBodies = Find(typeof(Jitter2.Collision.Island), "InternalBodies", typeof(HashSet<RigidBody>));

    /// <summary>
    /// The world's own working lists, by name and the room each is given: its fast bodies and their queries
    /// (continuous detection), and the deterministic solve's lists of contacts and constraints sorted each step.
    /// Measured in the shipped fights: some 90 bodies fast at once in a burst of bullets, 120 contacts.
    /// </summary>
    private static readonly (string Name, int Room)[] s_worldListRooms =
    [
        ("ccdBodies", 128), ("ccdBodySet", 128), ("ccdShapes", 64), ("ccdQueries", 64), ("ccdContacts", 32), ("ccdPairs", 32),
        ("islandRanges", 32), ("sortedContacts", 256), ("sortedSmallConstraints", 512), ("sortedConstraints", 256),
        ("dispatchArbiters", 64), ("retiredArbiters", 64),
    ];

    private static readonly (FieldInfo Field, int Room)[] s_worldLists = WorldLists(s_worldListRooms);

    /// <summary>Whether this Jitter2 keeps those collections where they were looked for.</summary>
    public static bool Available => s_contacts is not null && s_connections is not null && s_shards is not null && s_islandBodies is not null &&
                                    s_arbiterPool is not null && s_worldLists.Length == s_worldListRooms.Length;

    public static void Reserve(World world)
    {
        foreach (var (field, room) in s_worldLists)
        {
            switch (field.GetValue(world))
            {
                case System.Collections.IList list when list.GetType().GetProperty("Capacity") is { } capacity:
                    if ((int)capacity.GetValue(list)! < room) capacity.SetValue(list, room);
                    break;
                case { } set when set.GetType().GetMethod("EnsureCapacity", [typeof(int)]) is { } ensure:
                    ensure.Invoke(set, [room]);
                    break;
            }
        }
        if (s_arbiterPool?.GetValue(world) is Stack<Arbiter> pool)
        {
            // A record handed out is given its bodies and its contact data then: one made now is as good as new.
            pool.EnsureCapacity(PooledArbiters * 2);
            while (pool.Count < PooledArbiters) pool.Push(new Arbiter());
        }
        if (s_arbiters?.GetValue(world) is not { } arbiters || s_shards?.GetValue(arbiters) is not Dictionary<ArbiterKey, Arbiter>[] shards) return;
        foreach (var shard in shards) shard?.EnsureCapacity(ContactsPerShard);
    }

    public static void Reserve(RigidBody body, bool isStatic)
    {
        if (s_contacts?.GetValue(body) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(isStatic ? StaticContacts : MovingContacts);
        // A static body joins no island and connects nothing.
        if (isStatic) return;
        if (s_connections?.GetValue(body) is List<RigidBody> connections && connections.Capacity < Connections)
            connections.Capacity = Connections;
        // Its island too: islands go back to the world's pool and come out again for the islands a split makes,
        // so every island a fight can hand out has room for a ragdoll and whoever it is locked with.
        ReserveIsland(body);
    }

    /// <summary>Room in the island of a body that was just jointed to another.</summary>
    public static void ReserveIsland(RigidBody body)
    {
        if (body.MotionType != MotionType.Static && body.Island is { } island && s_islandBodies?.GetValue(island) is HashSet<RigidBody> bodies)
            bodies.EnsureCapacity(JointedIsland);
    }

    private static (FieldInfo, int)[] WorldLists((string Name, int Room)[] lists)
    {
        var found = new List<(FieldInfo, int)>();
        foreach (var (name, room) in lists)
            if (typeof(World).GetField(name, Instance) is { } field) found.Add((field, room));
        return [.. found];
    }

    private static FieldInfo? Find(Type owner, string name, Type type) =>
        owner.GetField(name, Instance) is { } field && field.FieldType == type ? field : null;
}
