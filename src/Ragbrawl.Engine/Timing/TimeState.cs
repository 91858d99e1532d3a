namespace Ragbrawl.Engine.Timing;

/// <summary>The clock of one context. Game time follows the time scale; real time does not.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private double _gameTime;
    private double _realTime;
    private double _fixedTime;
    private double _deltaTime;
    private float _unscaledDeltaTime;

    /// <summary>Longest frame that game time will count, so a stall does not turn into a jump.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and not negative");
    }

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

    /// <summary>Game time at the end of the last fixed step.</summary>
    public float FixedTime => (float)_fixedTime;

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; private set; }

    internal void BeginFrame(float unscaledDeltaTime)
    {
        if (!float.IsFinite(unscaledDeltaTime) || unscaledDeltaTime < 0f) unscaledDeltaTime = 0f;
        _unscaledDeltaTime = unscaledDeltaTime;
        _realTime += unscaledDeltaTime;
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
