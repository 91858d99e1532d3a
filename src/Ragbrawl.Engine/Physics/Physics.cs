using System.Numerics;

namespace Ragbrawl.Engine;

/// <summary>The current context's physics: gravity, substeps, the layer collision matrix and ray casts.</summary>
public static class Physics
{
    public const int DefaultRaycastLayers = ~0;
    public const int AllLayers = ~0;

    private static PhysicsWorld World => EngineContext.Current.Get<PhysicsWorld>();

    public static Vector3 Gravity
    {
        get => World.World.Gravity;
        set => World.World.Gravity = value;
    }

    /// <summary>Substeps per fixed step; 0 (the default) picks one per 5 ms of step, so slow motion costs less.</summary>
    public static int SubstepCount
    {
        get => World.SubstepCount;
        set => World.SubstepCount = value;
    }

    /// <summary>How firmly ball sockets pull their two ends back together each substep (0..1).</summary>
    public static float JointBias
    {
        get => World.JointBias;
        set => World.JointBias = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether ray casts see triggers when a call does not say.</summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        EngineContext.Current.Get<PhysicsLayers>().IgnoreCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        EngineContext.Current.Get<PhysicsLayers>().IsIgnored(layer1, layer2);

    /// <summary>The nearest collider on the ray within <paramref name="maxDistance"/> whose layer is in <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);
}
