namespace Ragbrawl.Engine.Timing;

/// <summary>
/// The right to write one layer of a context's time scale, held by that layer's one owner. Whoever does not hold
/// it can only read the layer.
/// </summary>
public sealed class TimeLayerHandle
{
    private readonly TimeState _time;

    internal TimeLayerHandle(TimeState time, TimeLayer layer, string owner)
    {
        _time = time;
        Layer = layer;
        Owner = owner;
    }

    public TimeLayer Layer { get; }

    /// <summary>Who claimed the layer, as said in the refusal of a second claim.</summary>
    public string Owner { get; }

    /// <summary>The layer's scale; writing it sets the clock's product at once.</summary>
    public float Scale
    {
        get => _time.GetScale(Layer);
        set => _time.Write(this, value);
    }

    /// <summary>Whether the owner still holds the layer.</summary>
    public bool IsHeld => _time.Holds(this);

    /// <summary>Gives the layer back at 1, for a later owner to claim; a handle given back writes nothing more.</summary>
    public void Release() => _time.Release(this);
}
