using System.Numerics;

namespace Ragbrawl.Engine.Rendering;

/// <summary>Draws a built-in shape or an authored mesh with a material at its object's world pose.</summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveType primitive = PrimitiveType.Box;

    /// <summary>An authored mesh; when set it is drawn instead of <see cref="primitive"/>.</summary>
    public Mesh? mesh;

    public Material? material;

    /// <summary>Extra local offset and scale of the shape inside its object (a limb drawn between its joints).</summary>
    public Vector3 offset;
    public Vector3 scale = Vector3.One;

    public bool castShadows = true;

    /// <summary>
    /// A colour laid over the material for a moment (a hit flash, a warning glow): mixed in by its alpha, and
    /// glowing by the same amount. Clear (alpha 0) leaves the material as it is.
    /// </summary>
    public Color tint = Color.clear;

    /// <summary>The matrix that places the shape in the world (row vectors): shape scale and offset, then the object's pose.</summary>
    public Matrix4x4 worldMatrix =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(offset) * transform.localToWorldMatrix;

    /// <summary>The colour the shape is drawn with: the material's, or white without one.</summary>
    public Color color => material?.color ?? Color.white;

    private RenderWorld? World => IsAttached ? gameObject.scene?.Context.Get<RenderWorld>() : null;

    internal override void EngineEnable() => World?.Add(this);

    internal override void EngineDisable() => World?.Remove(this);

    internal override void EngineDestroy() => World?.Remove(this);
}
