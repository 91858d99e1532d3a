/*
 * Keeps the roots of the live object trees and moves objects into and out of them. Instantiate
 * clones, sets the active flag and pose on the still detached copy, and only then places it, as a
 * root through Add or under a parent through Transform.SetParent; for a live result both end in
 * Lifecycle.RefreshActivation, after the scene has been assigned. Destroy queues live objects, and
 * FlushDestroyed tears them down later. The look-ups walk the trees from _roots on each call and
 * keep no index.
 */
using System.Numerics;
using Ragbrawl.Engine.Cloning;

namespace Ragbrawl.Engine;

/// <summary>Every live object of one context: the roots of the object trees, instantiation and destruction.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly List<EngineObject> _destroyQueue = new();
    /// <summary>
    /// The batch FlushDestroyed is working through, kept apart from _destroyQueue so that callbacks
    /// can queue more objects meanwhile.
    /// </summary>
    private readonly List<EngineObject> _destroying = new();

    internal Scene(EngineContext context)
    {
        Context = context;
        Lifecycle = new Lifecycle(context);
    }

    public EngineContext Context { get; }

    internal Lifecycle Lifecycle { get; }

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Puts a detached tree (made with <c>new GameObject</c>) into the live scene as it is, without cloning it.</summary>
    public GameObject Add(GameObject root)
    {
        if (root.isLive) return root;
        if (root._destroyed) throw new InvalidOperationException($"'{root.name}' was destroyed");
        if (root.transform.parent is not null)
            throw new InvalidOperationException($"'{root.name}' has a parent: add its root instead");
        // The scene and the root entry must be in place before activation is refreshed, because
        // callbacks started there may use the scene or search it for this object.
        Adopt(root);
        AddRootInternal(root);
        Lifecycle.RefreshActivation(root);
        return root;
    }

    /// <summary>
    /// A null active keeps the clone's own flag. With a parent, the clone's local pose is kept:
    /// local (1,0,0) under an unrotated, unscaled parent at (5,0,0) ends up at world (6,0,0).
    /// </summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null, bool? active = null)
    {
        var copy = Cloner.Clone(original);
        if (active is { } a) copy._activeSelf = a;
        return Place(copy, parent);
    }

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null, bool? active = null)
    {
        var copy = Cloner.Clone(original);
        if (active is { } a) copy._activeSelf = a;
        // Pose before placing: Awake and OnEnable must already see where the copy stands.
        var t = copy.transform;
        // The copy is not linked to the parent yet, so the world pose is turned into a local one
        // by hand, and Place then keeps that local pose. With an unrotated parent at (10,0,0) and
        // scale 2, world position (14,0,0) becomes local (2,0,0).
        if (parent is null) t.SetPositionAndRotation(position, rotation);
        else t.SetLocalPositionAndRotation(parent.InverseTransformPoint(position), Quaternion.Inverse(parent.rotation) * rotation);
        return Place(copy, parent);
    }

    /// <summary>
    /// Clones the component's whole object with its children, then looks T up on the copy by type.
    /// </summary>
    public T Instantiate<T>(T original, Transform? parent = null) where T : Component =>
        Instantiate(original.gameObject, parent).GetComponent<T>() ?? throw new InvalidOperationException("clone lost its component");

    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        Instantiate(original.gameObject, position, rotation, parent).GetComponent<T>() ?? throw new InvalidOperationException("clone lost its component");

    /// <summary>
    /// Under a parent that has no scene the copy stays detached too, and SetParent starts no
    /// lifecycle for it.
    /// </summary>
    private GameObject Place(GameObject copy, Transform? parent)
    {
        if (parent is null) Add(copy);
        else copy.transform.SetParent(parent, false);
        return copy;
    }

    /// <summary>Destroys at the end of this frame (or after a delay in game seconds). Destroying a template takes effect at once.</summary>
    public void Destroy(EngineObject? obj, float delay = 0f)
    {
        // Repeated requests end here, so an object enters the queue only once.
        if (obj is null || obj._destroyed || obj._destroyPending) return;
        if (delay > 0f)
        {
            // A delayed request does not set _destroyPending, so an immediate Destroy can still
            // overtake it; when the delay runs out, the scheduler calls Destroy again and the
            // check above drops a target that is already gone.
            Context.Scheduler.DestroyLater(obj, delay);
            return;
        }
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is { isLive: false })
        {
            DestroyNow(obj);
            return;
        }
        obj._destroyPending = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys everything queued this frame; called by the frame loop at its very end.</summary>
    internal void FlushDestroyed()
    {
        // Loops until the queue stays empty: an OnDisable or OnDestroy that destroys something
        // else adds to _destroyQueue, and that object goes in the next round of the same flush.
        while (_destroyQueue.Count > 0)
        {
            _destroying.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var obj in _destroying) DestroyNow(obj);
            _destroying.Clear();
        }
    }

    private void DestroyNow(EngineObject obj)
    {
        // An object can be queued along with its ancestor; if the ancestor's tree went first,
        // MarkDead has already flagged it.
        if (obj._destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                break;
            // Must come before the Component case, since a Transform is a Component too;
            // destroying it takes the whole object with its children.
            case Transform t:
                DestroyTree(t.gameObject);
                break;
            case Component c:
                Lifecycle.DeactivateComponent(c);
                Lifecycle.DestroyComponent(c);
                if (c.IsAttached) c.gameObject.DetachComponent(c);
                break;
        }
    }

    private void DestroyTree(GameObject go)
    {
        if (go._destroyed) return;
        // Deactivate first so every OnDisable runs before any OnDestroy, as a level teardown expects.
        bool wasLive = go.isLive;
        if (go._activeInHierarchy)
        {
            // The flag is raised only while activation is refreshed, then lowered so that the
            // teardown below can go on; MarkDead sets it for good.
            go._destroyed = true;
            Lifecycle.RefreshActivation(go);
            go._destroyed = false;
        }
        DestroyComponents(go);
        // Only the top of the tree is unlinked. Links below it stay, because MarkDead still has to
        // walk them.
        var parent = go.transform.parent;
        if (parent is not null) parent._children.Remove(go.transform);
        else if (wasLive) RemoveRoot(go);
        // Comes last, so the objects still have their scene while their components are being
        // destroyed.
        MarkDead(go);
    }

    /// <summary>
    /// Handles an object's own components before those of its children. Both lists are copied
    /// first, as destroying a component may change them.
    /// </summary>
    private void DestroyComponents(GameObject go)
    {
        foreach (var c in go._components.ToArray()) Lifecycle.DestroyComponent(c);
        foreach (var child in go.transform._children.ToArray()) DestroyComponents(child.gameObject);
    }

    private static void MarkDead(GameObject go)
    {
        go._destroyed = true;
        go._activeInHierarchy = false;
        go._scene = null;
        foreach (var child in go.transform._children) MarkDead(child.gameObject);
    }

    /// <summary>Destroys every root not kept across loads (the game loads one scene, so this is a reset).</summary>
    public void Clear()
    {
        // The keep flag is read on roots only, so a child shares the fate of its root. The flush
        // makes the reset complete on return, and also takes objects queued earlier in the frame.
        foreach (var root in _roots.ToArray())
            if (!root._keepAcrossLoads) Destroy(root);
        FlushDestroyed();
    }

    /// <summary>
    /// Assigns the scene to a whole subtree and runs no lifecycle; the callers, Add and
    /// Transform.SetParent, refresh activation afterwards.
    /// </summary>
    internal void Adopt(GameObject go)
    {
        go._scene = this;
        foreach (var child in go.transform._children) Adopt(child.gameObject);
    }

    internal void AddRootInternal(GameObject go)
    {
        // _isRoot mirrors membership of _roots, so duplicates are refused without searching the
        // list. Change both together.
        if (go._isRoot) return;
        go._isRoot = true;
        _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (!go._isRoot) return;
        go._isRoot = false;
        _roots.Remove(go);
    }

    /// <summary>
    /// Gives -1 for an object that is not in the root list.
    /// </summary>
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    // ---- look-ups -----------------------------------------------------------------------------------------

    /// <summary>The first active live object with this name, depth first from the roots.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindIn(root, go => go._activeInHierarchy && go.name == name);
            if (found is not null) return found;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            var found = FindIn(root, go => go._activeInHierarchy && go.CompareTag(tag));
            if (found is not null) return found;
        }
        return null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var results = new List<GameObject>();
        foreach (var root in _roots) CollectIn(root, go => go._activeInHierarchy && go.CompareTag(tag), results);
        return results.ToArray();
    }

    /// <summary>
    /// The class constraint also admits interfaces, so T can be one that components implement.
    /// Roots are tried in list order.
    /// </summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var root in _roots) root.GetComponentsInChildren(results, includeInactive);
        return results.ToArray();
    }

    /// <summary>
    /// Tests an object before its children and stops at the first match. Children of a rejected
    /// object are still visited, so the active check belongs in the predicate.
    /// </summary>
    private static GameObject? FindIn(GameObject go, Func<GameObject, bool> match)
    {
        if (match(go)) return go;
        foreach (var child in go.transform._children)
        {
            var found = FindIn(child.gameObject, match);
            if (found is not null) return found;
        }
        return null;
    }

    private static void CollectIn(GameObject go, Func<GameObject, bool> match, List<GameObject> results)
    {
        if (match(go)) results.Add(go);
        foreach (var child in go.transform._children) CollectIn(child.gameObject, match, results);
    }

    /// <summary>Sends the application pause notification to every active behaviour that listens.</summary>
    public void NotifyPause(bool paused) => Lifecycle.Broadcast(LifecycleMask.OnApplicationPause, b => b.CallOnApplicationPause(paused));

    public void NotifyQuit() => Lifecycle.Broadcast(LifecycleMask.OnApplicationQuit, static b => b.CallOnApplicationQuit());
}
