using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ragbrawl.Engine;

/// <summary>A primitive placed in its body's frame, knowing the collider it stands for (filters and contacts read it).</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(RigidBodyShape inner, Collider collider, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Collider = collider;
        Inner = inner;
    }

    public Collider Collider { get; }
    public RigidBodyShape Inner { get; }

    /// <summary>Offset in the body's frame before the centre-of-mass shift.</summary>
    public JVector BaseTranslation;

    // Copies of the owner's state, so the broad-phase filter reads fields only.
    public bool IsTrigger;
    public bool HasBody;
    public bool IsDynamic;
    public int Group;
}
