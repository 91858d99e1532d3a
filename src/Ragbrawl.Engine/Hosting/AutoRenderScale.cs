namespace Ragbrawl.Engine.Hosting;

/// <summary>
/// The picture's scale chosen from how frames keep their budget: a step down when most frames of the last half
/// second ran over it, a step up again after a calm spell with none over. A step up that brings the misses back
/// doubles the calm spell asked before the next one, so a scene that only just fits does not flicker between two
/// sizes. Time is the frames' own lengths as the clock gave them, so it runs on any clock.
/// </summary>
public sealed class AutoRenderScale
{
    public const float Lowest = 0.5f, Highest = 1f, Step = 0.1f;

    /// <summary>The real time over which frames are judged, and the share of them over budget that takes a step down.</summary>
    public const float Window = 0.5f, MissedShare = 0.5f;

    /// <summary>A frame longer than its budget by more than this share missed it (timers wake a little late).</summary>
    public const float Slack = 0.2f;

    /// <summary>The calm asked before the first step up, and the most it grows to.</summary>
    public const float FirstCalm = 2f, LongestCalm = 32f;

    private float _windowTime, _calm, _calmAsked = FirstCalm;
    private int _frames, _missed;
    private bool _raisedLast;

    public float Scale { get; private set; } = Highest;

    /// <summary>Takes one frame of <paramref name="seconds"/> against a budget of <paramref name="budget"/> seconds; returns the scale now.</summary>
    public float Observe(float seconds, float budget)
    {
        if (!(seconds > 0f) || !(budget > 0f)) return Scale;
        // A frame far beyond any budget is a stall (a load, a window dragged), not the picture's cost.
        if (seconds > 0.25f) return Scale;
        bool missed = seconds > budget * (1f + Slack);
        _windowTime += seconds;
        _frames++;
        if (missed) _missed++;
        _calm = missed ? 0f : _calm + seconds;
        if (_windowTime >= Window)
        {
            bool over = _missed > MissedShare * _frames;
            _windowTime = 0f;
            _frames = _missed = 0;
            if (over && Scale > Lowest)
            {
                if (_raisedLast) _calmAsked = MathF.Min(LongestCalm, _calmAsked * 2f);
                Scale = MathF.Max(Lowest, MathF.Round((Scale - Step) * 10f) / 10f);
                _raisedLast = false;
                _calm = 0f;
                return Scale;
            }
        }
        if (_calm >= _calmAsked && Scale < Highest)
        {
            Scale = MathF.Min(Highest, MathF.Round((Scale + Step) * 10f) / 10f);
            _raisedLast = true;
            _calm = 0f;
        }
        return Scale;
    }

    /// <summary>Back to the full picture, as at the start.</summary>
    public void Reset()
    {
        Scale = Highest;
        _windowTime = _calm = 0f;
        _frames = _missed = 0;
        _calmAsked = FirstCalm;
        _raisedLast = false;
    }
}
