namespace Ragbrawl.Engine;

/// <summary>
/// A piece of a scene object. Public and internal instance fields of subclasses are authored data, copied
/// when the object is cloned; private fields are runtime state, made fresh by the parameterless constructor.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _owner;
    internal bool _awoken;

    public GameObject gameObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => _owner?.name ?? GetType().Name;
        set => gameObject.name = value;
    }

    public string tag => gameObject.tag;

    public bool CompareTag(string tag) => gameObject.CompareTag(tag);

    internal void AttachTo(GameObject owner) => _owner = owner;

    internal bool IsAttached => _owner is not null;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Engine hooks for built-in components (physics, animation, UI) to follow their object's life.</summary>
    internal virtual void EngineAwake() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }

    /// <summary>Whether the component currently takes part (its object is active in a live scene, and it is enabled).</summary>
    public virtual bool isActiveAndEnabled => _owner is { activeInHierarchy: true };
}
