using System.Numerics;

namespace Ragbrawl.Engine;

/// <summary>Base of scene objects and components: a name, a destroyed flag, and instantiate/destroy.</summary>
public abstract class EngineObject
{
    internal bool _destroyed;
    internal bool _destroyPending;

    /// <summary>True once the object was destroyed at the end of a frame (or was never part of anything live).</summary>
    public bool IsDestroyed => _destroyed;

    public abstract string name { get; set; }

    /// <summary>True for a live, not destroyed object.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj._destroyed;

    /// <summary>Clones a template (or a live object) into the current scene.</summary>
    public static GameObject Instantiate(GameObject original) =>
        EngineContext.Current.Scene.Instantiate(original);

    public static GameObject Instantiate(GameObject original, Transform? parent) =>
        EngineContext.Current.Scene.Instantiate(original, parent);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        EngineContext.Current.Scene.Instantiate(original, position, rotation, parent);

    /// <summary>Clones the object holding <paramref name="original"/> and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component =>
        EngineContext.Current.Scene.Instantiate(original, parent);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        EngineContext.Current.Scene.Instantiate(original, position, rotation, parent);

    /// <summary>Destroys an object or a component at the end of this frame, or after <paramref name="delay"/> game seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => EngineContext.Current.Scene.Destroy(obj, delay);

    /// <summary>Keeps a root object when the scene is cleared for a new load.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj._keepAcrossLoads = true;

    public override string ToString() => $"{GetType().Name} '{name}'";
}
