using Ragbrawl.Engine;

namespace Core;

/// <summary>
/// The one instance of a scene component per engine context: "static" for one run, fresh with every host. The
/// managers made on first use and the dispatchers placed in the scene keep their instance here, each with its
/// own rule for a second one: the first stays (<see cref="Offer"/>) or the newest takes over (<see cref="Set"/>).
/// </summary>
public static class ContextSingleton<T> where T : Component, new()
{
    private static Slot Current => EngineContext.Current.Get<Slot>();

    /// <summary>The instance, or none; one that was destroyed counts as none.</summary>
    public static T? Instance => Current.Instance is { IsDestroyed: false } live ? live : null;

    /// <summary>The instance; without a live one, made on a new scene object of that name that survives scene loads.</summary>
    public static T GetOrCreate(string objectName)
    {
        if (Instance is { } live) return live;
        var go = EngineContext.Current.Scene.Add(new GameObject(objectName));
        var made = go.AddComponent<T>();
        Current.Instance = made;
        EngineObject.DontDestroyOnLoad(go);
        return made;
    }

    /// <summary>Makes <paramref name="instance"/> the instance, in place of any earlier one.</summary>
    public static void Set(T instance) => Current.Instance = instance;

    /// <summary>Makes <paramref name="instance"/> the instance unless another live one is; true when it is the instance.</summary>
    public static bool Offer(T instance)
    {
        var slot = Current;
        if (slot.Instance is { IsDestroyed: false } live && !ReferenceEquals(live, instance)) return false;
        slot.Instance = instance;
        return true;
    }

    /// <summary>Forgets <paramref name="instance"/> if it is the instance.</summary>
    public static void Clear(T instance)
    {
        var slot = Current;
        if (ReferenceEquals(slot.Instance, instance)) slot.Instance = null;
    }

    private sealed class Slot
    {
        public T? Instance;
    }
}
