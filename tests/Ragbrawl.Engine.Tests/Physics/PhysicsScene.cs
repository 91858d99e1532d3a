/*
 * Wraps a TestHost for the physics tests, so that one frame means one physics step and objects can
 * be placed in a single call. The builders attach colliders and bodies before the object joins the
 * scene, and each returns the object for further changes. PhysicsProbe is a behaviour that tests
 * add to an object to record the collision and trigger calls it receives. Disposing the scene
 * disposes the host.
 */
using System.Numerics;
using Ragbrawl.Engine.Tests.Support;

namespace Ragbrawl.Engine.Tests.Physics;

/// <summary>A headless host stepping physics once per frame, with small builders for bodies and colliders.</summary>
internal sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// Frame time and fixed step must stay equal: if only one changed, a frame could run no physics
    /// step or several, and Steps would miscount. At 0.02, 50 steps are one second.
    /// </summary>
    public PhysicsScene(float step = 0.02f)
    {
        Test = new TestHost(frameTime: step);
        Test.Context.Time.FixedDeltaTime = step;
    }

    public TestHost Test { get; }

    public void Steps(int count) => Test.Host.RunFrames(count);

    /// <summary>
    /// The box is 1 thick and centred half a unit below top, so its upper face lies exactly at that
    /// height. It has no Rigidbody and does not move.
    /// </summary>
    public GameObject Floor(float top = 0f, int layer = 0)
    {
        var go = new GameObject("Floor") { layer = layer };
        go.transform.position = new Vector3(0, top - 0.5f, 0);
        go.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        return Test.Scene.Add(go);
    }

    /// <summary>
    /// With a parent, the object reaches the scene through that parent and is not added on its own.
    /// </summary>
    public GameObject Box(string name, Vector3 at, Vector3 size, bool kinematic = false, bool gravity = true, bool trigger = false, int layer = 0, Transform? parent = null)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.useGravity = gravity;
        return Place(go, parent);
    }

    public GameObject Sphere(string name, Vector3 at, float radius, bool gravity = true, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = radius;
        go.AddComponent<Rigidbody>().useGravity = gravity;
        return Test.Scene.Add(go);
    }

    public GameObject StaticBox(string name, Vector3 at, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return Test.Scene.Add(go);
    }

    private GameObject Place(GameObject go, Transform? parent)
    {
        if (parent is null) return Test.Scene.Add(go);
        // Keeping the world pose makes the at argument a world position even under a moved or
        // turned parent.
        go.transform.SetParent(parent, true);
        return go;
    }

    public void Dispose() => Test.Dispose();
}

/// <summary>Counts the physics calls an object hears.</summary>
internal sealed class PhysicsProbe : Behaviour
{
    /// <summary>
    /// Entries stand in order of arrival as kind and other object's name, such as
    /// "collision:Bullet" or "exit:Door".
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<(string Other, int Layer, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity, Vector3 Velocity, Vector3 OtherVelocity)> Hits = new();

    /// <summary>
    /// Matches the whole entry, so the kind prefix must be included.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);

    protected override void OnCollisionEnter(Collision collision)
    {
        Calls.Add("collision:" + collision.gameObject.name);
        // Only the first contact is kept, so a collision touching at several points still gives
        // one hit.
        var c = collision.GetContact(0);
        Hits.Add((collision.gameObject.name, collision.gameObject.layer, c.point, c.normal, collision.relativeVelocity, collision.velocity, collision.otherVelocity));
    }

    protected override void OnTriggerEnter(Collider other) => Calls.Add("enter:" + other.gameObject.name);

    protected override void OnTriggerExit(Collider other) => Calls.Add("exit:" + other.gameObject.name);
}
