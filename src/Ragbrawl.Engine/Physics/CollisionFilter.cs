using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ragbrawl.Engine;

/// <summary>Two colliders, the one with the lower id first, so that a pair has one spelling.</summary>
internal readonly record struct ColliderPair(Collider A, Collider B)
{
    public static ColliderPair Of(Collider x, Collider y) => x.Id < y.Id ? new(x, y) : new(y, x);
}

/// <summary>
/// Which shape pairs are tested: the layer matrix, ragdoll groups, triggers (they need a body on one side) and
/// contacts (they need a dynamic body on one side). Triggers are recorded in the narrow phase and never push.
/// The world steps on one thread, so the pair set needs no lock.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly PhysicsLayers _layers;

    public CollisionFilter(PhysicsLayers layers) => _layers = layers;

    /// <summary>Trigger pairs found overlapping during the current step.</summary>
    public HashSet<ColliderPair> Overlaps = new(64);

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        return Allows(a, b, _layers);
    }

    public static bool Allows(ColliderShape a, ColliderShape b, PhysicsLayers layers)
    {
        if (a.Group != 0 && a.Group == b.Group) return false;
        if (layers.IsIgnored(a.Collider.gameObject.layer, b.Collider.gameObject.layer)) return false;
        if (a.IsTrigger || b.IsTrigger) return a.HasBody || b.HasBody;
        return a.IsDynamic || b.IsDynamic;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is ColliderShape a && shapeB is ColliderShape b && (a.IsTrigger || b.IsTrigger))
        {
            // Predicted contacts of fast bodies come with a negative depth: not an overlap yet.
            if (penetration >= 0f) Overlaps.Add(ColliderPair.Of(a.Collider, b.Collider));
            return false;
        }
        return true;
    }
}
