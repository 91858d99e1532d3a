namespace Ragbrawl.Engine;

/// <summary>
/// A set of physics layers as bits (bit n = layer n). Layer names belong to the current context: "Default" is
/// layer 0, content declares the rest with <see cref="SetLayerName"/>.
/// </summary>
public struct LayerMask
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; unknown names are logged and left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var layers = Layers;
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = layers.IndexOf(name);
            if (layer < 0) Log.Error($"LayerMask.GetMask: no layer named '{name}'");
            else mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string layerName) => Layers.IndexOf(layerName);

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => Layers.NameOf(layer);

    /// <summary>Names a layer (content declares its layers at start-up).</summary>
    public static void SetLayerName(int layer, string name) => Layers.SetName(layer, name);

    private static PhysicsLayers Layers => EngineContext.Current.Get<PhysicsLayers>();

    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}

/// <summary>The layer names and the layer collision matrix of one context.</summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;
    private readonly string[] _names = new string[Count];
    // Bit b of _ignore[a]: layers a and b pass through each other.
    private readonly uint[] _ignore = new uint[Count];

    public PhysicsLayers()
    {
        for (int i = 0; i < Count; i++) _names[i] = "";
        _names[0] = "Default";
    }

    public int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public string NameOf(int layer) => layer is >= 0 and < Count ? _names[layer] : "";

    public void SetName(int layer, string name)
    {
        CheckLayer(layer);
        name ??= "";
        int existing = IndexOf(name);
        if (existing >= 0 && existing != layer)
            throw new ArgumentException($"layer name '{name}' is already layer {existing}", nameof(name));
        _names[layer] = name;
    }

    public void IgnoreCollision(int a, int b, bool ignore)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            _ignore[a] |= 1u << b;
            _ignore[b] |= 1u << a;
        }
        else
        {
            _ignore[a] &= ~(1u << b);
            _ignore[b] &= ~(1u << a);
        }
    }

    public bool IsIgnored(int a, int b) => (_ignore[a & 31] & (1u << (b & 31))) != 0;

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layer must be 0..31");
    }
}
