using Ragbrawl.Engine.Cloning;

namespace Ragbrawl.Engine.Rendering;

public enum ShadingKind
{
    /// <summary>Diffuse light from the scene's lights plus ambient.</summary>
    Lit,
    /// <summary>The colour as it is, no lighting.</summary>
    Unlit,
    /// <summary>Lit in a few hard bands.</summary>
    Toon,
    /// <summary>Lit, with a bright rim where the surface turns away from the eye: a figure that stands apart from any backdrop.</summary>
    Rimmed,
}

/// <summary>How a surface looks. Shared between renderers like any asset; <see cref="Clone"/> makes a copy to change alone.</summary>
public sealed class Material : IAsset
{
    public Material(string name = "Material") => this.name = name;

    public string name;

    public Color color = Color.white;

    /// <summary>Light the surface gives off itself, added after lighting.</summary>
    public Color emission = Color.black;

    public ShadingKind shading = ShadingKind.Lit;

    public Material Clone(string? newName = null) => new(newName ?? name) { color = color, emission = emission, shading = shading };

    public override string ToString() => $"Material '{name}'";
}
