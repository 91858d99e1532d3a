using System.Collections.Concurrent;
using System.Reflection;

namespace Ragbrawl.Engine;

/// <summary>Which lifecycle and event calls a behaviour type overrides; only those are ever called.</summary>
[Flags]
public enum LifecycleMask
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    FixedUpdate = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnApplicationPause = 1 << 8,
    OnApplicationQuit = 1 << 9,
    OnTriggerEnter = 1 << 10,
    OnTriggerExit = 1 << 11,
    OnCollisionEnter = 1 << 12,
    OnMouseDown = 1 << 13,
}

internal static class LifecycleInfo
{
    private static readonly ConcurrentDictionary<Type, LifecycleMask> s_masks = new();

    public static LifecycleMask For(Type type) => s_masks.GetOrAdd(type, Compute);

    private static LifecycleMask Compute(Type type)
    {
        var mask = LifecycleMask.None;
        foreach (LifecycleMask flag in Enum.GetValues<LifecycleMask>())
        {
            if (flag == LifecycleMask.None) continue;
            if (IsOverridden(type, flag.ToString())) mask |= flag;
        }
        return mask;
    }

    private static bool IsOverridden(Type type, string method)
    {
        // The engine declares each call once as a virtual no-op; a declaration below the engine's own bases is an override.
        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            if (t.Assembly == typeof(Behaviour).Assembly && IsEngineBase(t)) break;
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name == method && m.GetBaseDefinition().DeclaringType != m.DeclaringType) return true;
            }
        }
        return false;
    }

    // Engine components that derive from Behaviour only for its enabled flag do not count as overriding anything.
    private static bool IsEngineBase(Type t) => t == typeof(Behaviour);
}
