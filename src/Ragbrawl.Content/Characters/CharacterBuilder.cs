using System.Numerics;
using Ragbrawl.Content.Layers;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

namespace Ragbrawl.Content.Characters;

/// <summary>One built segment: its object, body, collider, joint to its parent (none on the top one) and its look.</summary>
public sealed class BuiltSegment
{
    internal BuiltSegment(SegmentPlan plan, GameObject gameObject, Rigidbody body, Collider collider, CharacterJoint? joint, MeshRenderer renderer)
    {
        Plan = plan;
        GameObject = gameObject;
        Body = body;
        Collider = collider;
        Joint = joint;
        Renderer = renderer;
    }

    public SegmentPlan Plan { get; }
    public GameObject GameObject { get; }
    public Rigidbody Body { get; }
    public Collider Collider { get; }
    public CharacterJoint? Joint { get; }
    public MeshRenderer Renderer { get; }
    public string Name => Plan.Name;
}

/// <summary>A built character template: a detached tree, nothing runs until it is instantiated.</summary>
public sealed class BuiltCharacter
{
    private readonly Dictionary<string, BuiltSegment> _byName;

    internal BuiltCharacter(SkeletonPlan plan, GameObject root, Rigidbody rootBody, Collider mainCollider, BodyRenderer renderer, List<BuiltSegment> segments)
    {
        Plan = plan;
        Root = root;
        RootBody = rootBody;
        MainCollider = mainCollider;
        Renderer = renderer;
        Segments = segments;
        _byName = segments.ToDictionary(s => s.Name);
    }

    public SkeletonPlan Plan { get; }

    /// <summary>The template's root: a kinematic body (the one moved while running) carrying the main collider.</summary>
    public GameObject Root { get; }
    public Rigidbody RootBody { get; }
    public Collider MainCollider { get; }

    /// <summary>Every segment's renderer, for swapping the whole body's material.</summary>
    public BodyRenderer Renderer { get; }

    /// <summary>The segments in skeleton order.</summary>
    public IReadOnlyList<BuiltSegment> Segments { get; }

    public BuiltSegment this[string name] =>
        _byName.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"character '{Plan.Name}' has no segment '{name}'");

    public BuiltSegment? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>The segment that is the given striking end, or none.</summary>
    public BuiltSegment? Limb(StrikingLimb limb)
    {
        foreach (var s in Segments)
            if (s.Plan.Limb == limb && limb != StrikingLimb.None) return s;
        return null;
    }
}

/// <summary>
/// Builds any character from its <see cref="SkeletonPlan"/>: nested segment objects (the skeleton the animation
/// moves), each a body with a collider, a drawn shape and a ragdoll joint to its parent, under a root whose
/// ragdoll group keeps the character's own segments from colliding with each other. Bodies start kinematic and
/// without gravity. The fighter and enemy builders add their components through <c>onSegment</c> and on the result.
/// </summary>
public static class CharacterBuilder
{
    public static BuiltCharacter Build(SkeletonPlan plan, Material? material = null, Action<BuiltSegment>? onSegment = null)
    {
        GameLayers.Declare();
        Check(plan);
        var root = new GameObject(plan.Name);
        root.AddComponent<RagdollGroup>();
        var rootBody = root.AddComponent<Rigidbody>();
        rootBody.isKinematic = true;
        rootBody.useGravity = false;
        var mainCollider = AddCollider(root, plan.MainCollider);
        var renderer = root.AddComponent<BodyRenderer>();

        var built = new List<BuiltSegment>(plan.Segments.Count);
        var byName = new Dictionary<string, BuiltSegment>();
        foreach (var s in plan.Segments)
        {
            var parent = s.Parent is null ? null : byName[s.Parent];
            var go = new GameObject(s.Name, parent?.GameObject.transform ?? root.transform);
            go.transform.localPosition = s.Position;
            go.layer = GameLayers.IndexOf(s.Layer);

            var body = go.AddComponent<Rigidbody>();
            body.mass = s.Mass;
            body.isKinematic = true;
            body.useGravity = false;
            body.drag = plan.Drag;
            body.angularDrag = plan.AngularDrag;

            var collider = AddCollider(go, s.Shape);
            var look = AddLook(go, s.Shape, material);

            CharacterJoint? joint = null;
            if (parent is not null && s.Joint is { } j)
            {
                joint = go.AddComponent<CharacterJoint>();
                joint.connectedBody = parent.Body;
                joint.anchor = Vector3.Zero;
                joint.axis = j.Axis;
                joint.swingLimit = j.Swing;
                joint.lowTwistLimit = j.LowTwist;
                joint.highTwistLimit = j.HighTwist;
            }

            var segment = new BuiltSegment(s, go, body, collider, joint, look);
            byName.Add(s.Name, segment);
            built.Add(segment);
            onSegment?.Invoke(segment);
        }
        renderer.CollectRenderers();
        return new BuiltCharacter(plan, root, rootBody, mainCollider, renderer, built);
    }

    private static Collider AddCollider(GameObject go, ShapePlan shape)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Capsule:
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.radius = shape.Radius;
                capsule.height = shape.Length;
                capsule.direction = 1;
                capsule.center = shape.Center;
                return capsule;
            case ShapeKind.Sphere:
                var sphere = go.AddComponent<SphereCollider>();
                sphere.radius = shape.Radius;
                sphere.center = shape.Center;
                return sphere;
            default:
                var box = go.AddComponent<BoxCollider>();
                box.size = shape.Size;
                box.center = shape.Center;
                return box;
        }
    }

    private static MeshRenderer AddLook(GameObject go, ShapePlan shape, Material? material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.material = material;
        r.offset = shape.Center;
        // The built-in capsule has radius 0.5 and height 2, the sphere diameter 1, the box side 1.
        (r.primitive, r.scale) = shape.Kind switch
        {
            ShapeKind.Capsule => (PrimitiveType.Capsule, new Vector3(2f * shape.Radius, shape.Length / 2f, 2f * shape.Radius)),
            ShapeKind.Sphere => (PrimitiveType.Sphere, new Vector3(2f * shape.Radius)),
            _ => (PrimitiveType.Box, shape.Size),
        };
        return r;
    }

    /// <summary>A skeleton that cannot make a sound body is refused with the segment and the fault named.</summary>
    private static void Check(SkeletonPlan plan)
    {
        string who = $"character '{plan.Name}'";
        if (plan.Segments.Count == 0) throw new ArgumentException($"{who}: no segments");
        if (!(plan.Drag >= 0f) || !(plan.AngularDrag >= 0f)) throw new ArgumentException($"{who}: drag must be 0 or more");
        CheckShape(plan.MainCollider, $"{who}, main collider");
        var seen = new HashSet<string>();
        foreach (var s in plan.Segments)
        {
            string where = $"{who}, segment '{s.Name}'";
            if (string.IsNullOrWhiteSpace(s.Name)) throw new ArgumentException($"{who}: a segment has no name");
            if (!seen.Add(s.Name)) throw new ArgumentException($"{where}: the name is used twice");
            if (s.Parent is not null && !seen.Contains(s.Parent))
                throw new ArgumentException($"{where}: parent '{s.Parent}' is not an earlier segment");
            if (s.Parent is not null && s.Joint is null) throw new ArgumentException($"{where}: a segment with a parent needs a joint");
            if (!float.IsFinite(s.Mass) || s.Mass <= 0f) throw new ArgumentException($"{where}: mass {s.Mass} must be positive");
            if (!IsFinite(s.Position)) throw new ArgumentException($"{where}: position is not finite");
            if (s.Joint is { } j && (!IsFinite(j.Axis) || j.Axis.LengthSquared() < 1e-8f))
                throw new ArgumentException($"{where}: joint axis must be a direction");
            CheckShape(s.Shape, where);
            try
            {
                GameLayers.IndexOf(s.Layer);
            }
            catch (ArgumentException e)
            {
                throw new ArgumentException($"{where}: {e.Message}");
            }
        }
    }

    private static void CheckShape(ShapePlan shape, string where)
    {
        bool ok = shape.Kind switch
        {
            ShapeKind.Capsule => shape.Radius > 0f && shape.Length >= 2f * shape.Radius,
            ShapeKind.Sphere => shape.Radius > 0f,
            _ => shape.Size.X > 0f && shape.Size.Y > 0f && shape.Size.Z > 0f,
        };
        if (!ok || !IsFinite(shape.Center)) throw new ArgumentException($"{where}: {shape.Kind} shape has no size (or a capsule shorter than its width)");
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
