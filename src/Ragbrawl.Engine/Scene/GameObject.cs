/*
 * Holds one node's flags and component list, and passes changes that must trigger lifecycle calls
 * to the scene's Lifecycle. While _scene is null, SetActive only records the flag, and Attach only
 * stores the component until the object is active in a scene. Searches read the component list in
 * attach order and follow the transforms down to children or up to parents. The static finders ask
 * the current context's scene instead of any particular object.
 */
namespace Ragbrawl.Engine;

/// <summary>
/// A scene object: a name, tag, layer, active flag, a transform and components. Made with <c>new</c> it is a
/// detached tree (a template: nothing in it runs); <see cref="Scene.Add"/> or <see cref="EngineObject.Instantiate(GameObject)"/>
/// puts a tree into the live scene.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private string _name;
    private string _tag = Untagged;
    private int _layer;
    internal bool _activeSelf = true;
    /// <summary>
    /// Cached result that Lifecycle.RefreshActivation recomputes from the scene, this object's own
    /// flag and its parent's cached value.
    /// </summary>
    internal bool _activeInHierarchy;
    internal bool _keepAcrossLoads;
    internal Scene? _scene;
    internal bool _isRoot;
    internal readonly List<Component> _components = new(4);

    public GameObject(string name = "GameObject")
    {
        _name = name;
        transform = new Transform();
        transform.AttachTo(this);
        // With the transform already in the list, the count check in Attach rejects a second one.
        _components.Add(transform);
    }

    public GameObject(string name, Transform? parent) : this(name)
    {
        if (parent is not null) transform.SetParent(parent, false);
    }

    public Transform transform { get; }

    public override string name { get => _name; set => _name = value ?? ""; }

    /// <summary>
    /// Null or empty falls back to Untagged, so the tag is never an empty string.
    /// </summary>
    public string tag { get => _tag; set => _tag = string.IsNullOrEmpty(value) ? Untagged : value; }

    /// <summary>The physics layer index (0 = "Default").</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layer must be 0..31");
            _layer = value;
        }
    }

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself, every ancestor active, and part of the live scene.</summary>
    public bool activeInHierarchy => _activeInHierarchy;

    /// <summary>Whether this object is part of the live scene (false for templates).</summary>
    public bool isLive => _scene is not null;

    public Scene? scene => _scene;

    public IReadOnlyList<Component> components => _components;

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Must be stored before the refresh, which reads it. Under an inactive parent the refresh
        // finds nothing changed and returns, and the new value takes effect when the parent is
        // activated.
        _activeSelf = value;
        _scene?.Lifecycle.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        if (type == typeof(Transform)) throw new ArgumentException("a scene object has exactly one transform", nameof(type));
        // Needs a public parameterless constructor; without one CreateInstance throws and nothing
        // is attached.
        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    internal void Attach(Component component)
    {
        if (component is Transform && _components.Count > 0)
            throw new InvalidOperationException("a scene object has exactly one transform");
        // The owner is set before activation because ActivateComponent and the component's own
        // Awake reach the object through it.
        component.AttachTo(this);
        _components.Add(component);
        // On an active object Awake and OnEnable run here, before AddComponent returns, so values
        // the caller sets on the returned component come too late for them. On an inactive object
        // both wait for activation.
        if (_activeInHierarchy) _scene!.Lifecycle.ActivateComponent(component);
    }

    /// <summary>
    /// Only takes the component off the list: it makes no lifecycle calls, and the component still
    /// refers to this object as its owner.
    /// </summary>
    internal void DetachComponent(Component component) => _components.Remove(component);

    /// <summary>
    /// Returns the earliest attached match, or null. T may be an interface or base class; asking
    /// for Component gives the transform, which is at index 0.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T match) return match;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        GetComponents(found);
        return found.ToArray();
    }

    /// <summary>
    /// Appends without clearing the list; GetComponentsInChildren relies on this to gather a whole
    /// subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T match) results.Add(match);
    }

    /// <summary>This object's or a descendant's component, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, so an active-flagged child
        // below it is not found either.
        if (!includeInactive && !IsActiveForLookup) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        GetComponentsInChildren(found, includeInactive);
        return found.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveForLookup) return;
        GetComponents(results);
        // Parents come before their children: for A with children B and C, and D under B, the
        // order is A, B, D, C.
        foreach (var child in transform._children)
            child.gameObject.GetComponentsInChildren(results, includeInactive);
    }

    // Live objects answer for their whole chain of parents; templates for their own flag (callers recurse down).
    private bool IsActiveForLookup => isLive ? _activeInHierarchy : _activeSelf;

    /// <summary>
    /// Starts at this object itself, then climbs to the root. Active flags are not checked, so
    /// inactive ancestors can match.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first live object with this name (any depth).</summary>
    public static GameObject? Find(string name) => EngineContext.Current.Scene.Find(name);

    public static GameObject? FindWithTag(string tag) => EngineContext.Current.Scene.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineContext.Current.Scene.FindGameObjectsWithTag(tag);
}
