using System.Numerics;

namespace Ragbrawl.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel light along the object's forward.</summary>
    Directional,
    /// <summary>Even light from everywhere.</summary>
    Ambient,
}

public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;

    public Color color = Color.white;

    public float intensity = 1f;

    /// <summary>Where the light travels (directional lights).</summary>
    public Vector3 direction => transform.forward;

    private RenderWorld? World => IsAttached ? gameObject.scene?.Context.Get<RenderWorld>() : null;

    internal override void EngineEnable() => World?.Add(this);

    internal override void EngineDisable() => World?.Remove(this);

    internal override void EngineDestroy() => World?.Remove(this);
}
