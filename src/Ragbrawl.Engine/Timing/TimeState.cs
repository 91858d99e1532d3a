namespace Ragbrawl.Engine.Timing;

/// <summary>
/// The owners of the time scale. Each layer is claimed by one owner (<see cref="TimeState.Claim"/>), which alone
/// writes it, so a hit-stop or a pause never starts the slow motion's ease from a wrong value; the clock runs at
/// the product of all four.
/// </summary>
public enum TimeLayer
{
    /// <summary>The game's own time scale: slow motion eases it.</summary>
    SlowMotion = 0,

    /// <summary>The short freeze of a blow landing.</summary>
    HitStop = 1,

    /// <summary>The pause window and focus loss.</summary>
    Pause = 2,

    /// <summary>The replay of the finishing blow holds the game's clock still while it plays.</summary>
    Replay = 3,
}

/// <summary>The clock of one context. Game time follows the time scale; real time does not.</summary>
public sealed class TimeState
{
    public const int LayerCount = 4;

    private readonly float[] _layers = [1f, 1f, 1f, 1f];
    private readonly TimeLayerHandle?[] _owners = new TimeLayerHandle?[LayerCount];
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private double _gameTime;
    private double _realTime;
    private double _playTime;
    private float _playDeltaTime;
    private double _fixedTime;
    private double _deltaTime;
    private float _unscaledDeltaTime;

    /// <summary>Longest frame that game time will count, so a stall does not turn into a jump.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>The scale game time runs at: the product of the layers, each written by its owner alone.</summary>
    public float TimeScale => _timeScale;

    /// <summary>One layer's own scale.</summary>
    public float GetScale(TimeLayer layer) => _layers[(int)layer];

    /// <summary>
    /// Makes <paramref name="owner"/> the one writer of <paramref name="layer"/> for this clock's context; a layer
    /// that is already claimed is refused, naming who holds it. The layer starts (and, given back, ends) at 1.
    /// </summary>
    public TimeLayerHandle Claim(TimeLayer layer, string owner)
    {
        int index = (int)layer;
        if ((uint)index >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "no such layer of the time scale");
        ArgumentException.ThrowIfNullOrWhiteSpace(owner);
        if (_owners[index] is { } holder)
            throw new InvalidOperationException($"The {layer} layer of the time scale is already claimed by {holder.Owner}; {owner} cannot claim it too (one owner each).");
        var handle = new TimeLayerHandle(this, layer, owner);
        _owners[index] = handle;
        return handle;
    }

    /// <summary>Who holds <paramref name="layer"/>, or none.</summary>
    public string? OwnerOf(TimeLayer layer) => _owners[(int)layer]?.Owner;

    internal bool Holds(TimeLayerHandle handle) => ReferenceEquals(_owners[(int)handle.Layer], handle);

    internal void Write(TimeLayerHandle handle, float value)
    {
        int index = (int)handle.Layer;
        if (!Holds(handle))
            throw new InvalidOperationException($"{handle.Owner} gave the {handle.Layer} layer of the time scale back and can no longer write it.");
        if (!float.IsFinite(value) || value < 0f)
            throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and not negative");
        _layers[index] = value;
        float product = 1f;
        foreach (float v in _layers) product *= v;
        _timeScale = product;
    }

    internal void Release(TimeLayerHandle handle)
    {
        if (!Holds(handle)) return;
        Write(handle, 1f);
        _owners[(int)handle.Layer] = null;
    }
    /// <summary>
    /// Game time in real time at the present scale: <paramref name="amount"/> / (<paramref name="realSeconds"/> × scale),
    /// at most <paramref name="cap"/> (see <see cref="GameToReal"/>); a stopped clock gives 0.
    /// </summary>
    public float ToReal(float amount, float realSeconds = 1f, float cap = float.PositiveInfinity) =>
        GameToReal.Convert(amount, _timeScale, realSeconds, cap);

    /// <inheritdoc cref="ToReal(float, float, float)"/>
    public System.Numerics.Vector3 ToReal(System.Numerics.Vector3 amount, float realSeconds = 1f) =>
        GameToReal.Convert(amount, _timeScale, realSeconds);

    /// <summary>Length of a fixed step in game seconds; may change at any moment (slow motion shortens it).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "fixed step must be finite and positive");
    }

    /// <summary>Game seconds of this frame; inside a fixed step, the step's length.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : (float)_deltaTime;

    internal double DeltaTimeExact => _deltaTime;

    public float UnscaledDeltaTime => _unscaledDeltaTime;

    /// <summary>Game seconds since start; inside a fixed step, the time of that step.</summary>
    public float GameTime => (float)(InFixedStep ? _fixedTime : _gameTime);

    public double GameTimeExact => InFixedStep ? _fixedTime : _gameTime;

    /// <summary>Real seconds since start, as the host's clock counts them.</summary>
    public float RealTime => (float)_realTime;

    public double RealTimeExact => _realTime;

    /// <summary>
    /// Real seconds of play: real time less the frames the replay or the pause layer held the clock still. What the
    /// game times on real time (paces, cues, the camera's glide) runs on it, so a replay or a pause adds nothing to
    /// them; without either it is real time to the bit.
    /// </summary>
    public float PlayTime => (float)_playTime;

    public double PlayTimeExact => _playTime;

    /// <summary>Real seconds of this frame, or 0 when the replay or the pause layer holds the clock still.</summary>
    public float PlayDeltaTime => _playDeltaTime;

    /// <summary>Game time at the end of the last fixed step.</summary>
    public float FixedTime => (float)_fixedTime;

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; private set; }

    internal void BeginFrame(float unscaledDeltaTime)
    {
        if (!float.IsFinite(unscaledDeltaTime) || unscaledDeltaTime < 0f) unscaledDeltaTime = 0f;
        _unscaledDeltaTime = unscaledDeltaTime;
        _realTime += unscaledDeltaTime;
        // The layers as the frame begins: a replay or a pause that starts or ends during the frame counts from the next one.
        _playDeltaTime = _layers[(int)TimeLayer.Replay] == 0f || _layers[(int)TimeLayer.Pause] == 0f ? 0f : unscaledDeltaTime;
        _playTime += _playDeltaTime;
        _deltaTime = Math.Min(unscaledDeltaTime, MaximumDeltaTime) * (double)_timeScale;
        _gameTime += _deltaTime;
    }

    internal void BeginFixedStep() => InFixedStep = true;

    internal void EndFixedStep(double step)
    {
        _fixedTime += step;
        InFixedStep = false;
    }

    internal void EndFrame() => FrameCount++;
}
