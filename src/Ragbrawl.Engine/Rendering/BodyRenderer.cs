namespace Ragbrawl.Engine.Rendering;

/// <summary>
/// The mesh renderers that draw one character. Swapping its material swaps every part at once (a hit flash,
/// a dead look), and <see cref="RestoreMaterials"/> puts each part's own material back.
/// </summary>
public sealed class BodyRenderer : Component
{
    public List<MeshRenderer> renderers = new();

    private Material?[] _original = [];
    private Material? _current;

    /// <summary>The material last given to the whole body, or null when the parts show their own.</summary>
    public Material? material
    {
        get => _current;
        set
        {
            if (value is null)
            {
                RestoreMaterials();
                return;
            }
            Remember();
            _current = value;
            foreach (var r in renderers)
                if (r is not null) r.material = value;
        }
    }

    /// <summary>Collects every mesh renderer below this object (inactive ones too) into <see cref="renderers"/>.</summary>
    public void CollectRenderers()
    {
        renderers.Clear();
        gameObject.GetComponentsInChildren(renderers, includeInactive: true);
    }

    /// <summary>Lays <paramref name="tint"/> over every part (see <see cref="MeshRenderer.tint"/>); clear takes it off.</summary>
    public void SetTint(Color tint)
    {
        foreach (var r in renderers)
            if (r is not null) r.tint = tint;
    }

    public void RestoreMaterials()
    {
        if (_current is null) return;
        for (int i = 0; i < renderers.Count && i < _original.Length; i++)
            if (renderers[i] is { } r) r.material = _original[i];
        _current = null;
    }

    // Sized when the body comes alive, so the first swap (a dead look in the middle of a fight) makes nothing.
    internal override void EngineAwake() => SizeOriginals();

    private void SizeOriginals()
    {
        if (_original.Length != renderers.Count) _original = new Material?[renderers.Count];
    }

    private void Remember()
    {
        if (_current is not null) return;
        SizeOriginals();
        for (int i = 0; i < renderers.Count; i++) _original[i] = renderers[i]?.material;
    }
}
