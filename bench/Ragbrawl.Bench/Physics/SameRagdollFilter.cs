using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Ragbrawl.Bench.Physics;

/// <summary>Parts of one ragdoll (the same group number in their bodies' tags) skip each other, as the engine's ragdoll groups do.</summary>
internal sealed class SameRagdollFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b ||
        a.RigidBody?.Tag is not int ga || b.RigidBody?.Tag is not int gb || ga != gb;
}
