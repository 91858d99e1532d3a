namespace Ragbrawl.Engine;

/// <summary>
/// Put on a ragdoll's root: the bodies below it never collide with each other (a broad-phase filter, no layers
/// spent). Every copy of a template is a group of its own, so two copies of one fighter still hit each other.
/// </summary>
public sealed class RagdollGroup : Component
{
    private int _id;

    /// <summary>This group's id in its context (0 while not live).</summary>
    public int id => _id;

    internal override void EngineAwake() => _id = gameObject._scene!.Context.Get<PhysicsWorld>().NextGroupId();

    /// <summary>The id of the nearest group on <paramref name="t"/> or above it, or 0.</summary>
    internal static int Of(Transform t)
    {
        for (var at = t; at is not null; at = at.parent)
        {
            var components = at.gameObject._components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is RagdollGroup { _id: not 0 } g) return g._id;
        }
        return 0;
    }
}
