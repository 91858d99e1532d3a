using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Ragbrawl.Engine.Audio;

/// <summary>
/// A look-ahead true-peak limiter on stereo frames: the signal comes out <see cref="Lookahead"/> − 1 frames
/// late, and the gain has already eased down to what the loudest point in that window needs, so nothing leaves
/// above <see cref="Threshold"/> and the gain never jumps (a jump is a click). The loudest point is looked for
/// between the samples as well (the wave a converter draws through them, at four times the rate), since a
/// sharp attack peaks there, over its samples. Both channels share one gain, so a sound keeps its place between
/// the speakers. It recovers slowly, over <see cref="ReleaseSeconds"/>. A block with nothing near the threshold
/// costs a copy.
/// </summary>
public sealed class Limiter
{
    public const int Lookahead = 64;
    public const float ReleaseSeconds = 0.08f;
    private const int Channels = AudioMixer.Channels;
    private const int Mask = Lookahead - 1; // the look-ahead is a power of two: a ring's index wraps with a mask

    /// <summary>Points between two samples are found from this many around them, so they are known this many frames late.</summary>
    private const int Taps = 8;
    private const int Lag = Taps / 2;

    /// <summary>The gain follows the mean of this many window minima: those that have all seen a point by the time it leaves.</summary>
    private const int Span = Lookahead - Lag;

    /// <summary>Under this share of the threshold no point between samples can reach it: such a block is only delayed.</summary>
    private const float QuietShare = 0.6f;

    // Weights of the eight samples around a gap (the gap between the 4th and 5th) for the points a quarter, a
    // half and three quarters of the way across: a windowed sinc.
    private static readonly float[] s_between = Between();

    // The most any point between can stand over the largest of the eight samples around it.
    private static readonly float s_betweenGain = BetweenGain();

    private readonly float[] _delay = new float[Lookahead * Channels];
    // The last Taps samples of each channel, oldest first from _recentAt, written twice over (at i and at
    // i + Taps) so that they always lie side by side.
    private readonly float[] _recent = new float[Channels * 2 * Taps];
    private readonly float[] _recentPeaks = new float[Taps]; // each of those frames' larger magnitude
    private int _recentAt;
    private readonly float[] _mins = new float[Span];
    // The window's needs that can still be its smallest, oldest first, in rising order (a ring): the smallest
    // of the window is at the front, found without a scan.
    private readonly long[] _candidateAt = new long[Lookahead];
    private readonly float[] _candidate = new float[Lookahead];
    private int _front;
    private int _count;
    private long _frame;
    private readonly float _releaseStep;
    private int _at;
    private int _minAt;
    private double _minSum = Span;
    private float _gain = 1f;
    private int _limitingFor; // frames until every window holds nothing to limit again

    public Limiter(float threshold = 0.9f)
    {
        if (!(threshold > 0f && threshold <= 1f)) throw new ArgumentOutOfRangeException(nameof(threshold), threshold, "between 0 and 1");
        Threshold = threshold;
        _releaseStep = 1f / (ReleaseSeconds * SoundClip.SampleRate);
        Array.Fill(_mins, 1f);
    }

    public float Threshold { get; }

    /// <summary>The gain applied to the last frame out.</summary>
    public float Gain => _gain;

    /// <summary>Limits interleaved stereo <paramref name="frames"/> in place (each frame is replaced by the one from the window's far end).</summary>
    public void Process(Span<float> frames)
    {
        if (frames.Length % Channels != 0) throw new ArgumentException("whole stereo frames only", nameof(frames));
        if (_limitingFor == 0 && _gain >= 1f && Quiet(frames))
        {
            PassThrough(frames);
            return;
        }
        for (int i = 0; i < frames.Length; i += Channels) Step(frames.Slice(i, Channels));
    }

    private bool Quiet(ReadOnlySpan<float> samples)
    {
        int k = 0;
        var top = Vector<float>.Zero;
        if (Vector.IsHardwareAccelerated && samples.Length >= Vector<float>.Count)
        {
            var vectors = MemoryMarshal.Cast<float, Vector<float>>(samples);
            foreach (var v in vectors) top = Vector.Max(top, Vector.Abs(v));
            k = vectors.Length * Vector<float>.Count;
        }
        float max = 0f;
        for (int i = 0; i < Vector<float>.Count; i++) max = MathF.Max(max, top[i]);
        for (; k < samples.Length; k++) max = MathF.Max(max, MathF.Abs(samples[k]));
        return max <= Threshold * QuietShare; // NaN is not quiet: MathF.Max passes it on, and NaN compares false
    }

    // Nothing to limit in the block or the window: the frames only go through the delay. Whole runs are moved
    // at once: the waiting frames come out first, then the block's own, and its last ones wait.
    private void PassThrough(Span<float> samples)
    {
        // Every need in the window is 1 here: nothing is left that could be its smallest.
        _count = 0;
        int frames = samples.Length / Channels;
        for (int i = Math.Max(0, frames - Taps); i < frames; i++) Remember(samples.Slice(i * Channels, Channels));
        _frame += frames;
        const int Waiting = Lookahead - 1;
        if (frames < Waiting)
        {
            for (int i = 0; i < samples.Length; i += Channels) Delay(samples.Slice(i, Channels), 1f);
            return;
        }
        Span<float> due = stackalloc float[Waiting * Channels];
        for (int j = 0; j < Waiting; j++)
        {
            int from = ((_at + 1 + j) & Mask) * Channels;
            for (int c = 0; c < Channels; c++) due[j * Channels + c] = _delay[from + c];
        }
        samples[^(Waiting * Channels)..].CopyTo(_delay);
        _at = Waiting;
        samples[..^(Waiting * Channels)].CopyTo(samples[(Waiting * Channels)..]);
        due.CopyTo(samples);
    }

    // The frame leaving the window, times the gain, takes the new one's place in the span; the new one goes in.
    private void Delay(Span<float> frame, float gain)
    {
        int next = _at + 1 == Lookahead ? 0 : _at + 1;
        int into = _at * Channels, from = next * Channels;
        for (int c = 0; c < Channels; c++)
        {
            float x = frame[c];
            frame[c] = _delay[from + c] * gain;
            _delay[into + c] = x;
        }
        _at = next;
    }

    private void Step(Span<float> frame)
    {
        float a = 0f;
        for (int c = 0; c < Channels; c++)
        {
            if (!float.IsFinite(frame[c])) frame[c] = 0f;
            a = MathF.Max(a, MathF.Abs(frame[c]));
        }
        a = MathF.Max(a, BetweenPeak(frame));
        float need = a > Threshold ? Threshold / a : 1f;
        if (need < 1f) _limitingFor = 2 * Lookahead;
        else if (_limitingFor > 0) _limitingFor--;

        // The window's smallest need, then the mean of the last windows' minima: by the time a loud point
        // leaves, every minimum in the mean has seen it, so the gain is at or below what it needs.
        float min = WindowMin(need);
        _minSum += min - _mins[_minAt];
        _mins[_minAt] = min;
        _minAt = _minAt + 1 == Span ? 0 : _minAt + 1;
        float target = (float)(_minSum / Span);

        _gain = MathF.Min(target, _gain + _releaseStep);
        Delay(frame, _gain);
        if (_limitingFor == 0 && _gain >= 1f) _minSum = Span; // drop the sum's rounding once all is quiet
        for (int c = 0; c < Channels; c++) frame[c] = Math.Clamp(frame[c], -1f, 1f);
    }

    // The frame joins the last few kept side by side for the look between samples.
    private void Remember(ReadOnlySpan<float> frame)
    {
        float peak = 0f;
        for (int c = 0; c < Channels; c++)
        {
            int at = c * 2 * Taps + _recentAt;
            _recent[at] = frame[c];
            _recent[at + Taps] = frame[c];
            peak = MathF.Max(peak, MathF.Abs(frame[c]));
        }
        _recentPeaks[_recentAt] = peak;
        _recentAt = (_recentAt + 1) & (Taps - 1);
    }

    // The largest magnitude between the samples of the gap Lag frames back, from the eight frames around it
    // (the incoming one the newest): three weighted sums of eight, a vector each.
    private float BetweenPeak(ReadOnlySpan<float> incoming)
    {
        Remember(incoming);
        // Nothing near the threshold around the gap: no point between can reach it.
        if (Vector256.Max(Vector256.Create<float>(_recentPeaks), Vector256<float>.Zero) is var peaks &&
            MaxOf(peaks) * s_betweenGain <= Threshold) return 0f;
        float peak = 0f;
        var weights = MemoryMarshal.Cast<float, Vector256<float>>(s_between.AsSpan());
        for (int c = 0; c < Channels; c++)
        {
            var recent = Vector256.Create<float>(_recent.AsSpan(c * 2 * Taps + _recentAt, Taps));
            for (int p = 0; p < weights.Length; p++) peak = MathF.Max(peak, MathF.Abs(Vector256.Sum(recent * weights[p])));
        }
        return peak;
    }

    private static float MaxOf(Vector256<float> v)
    {
        var half = Vector128.Max(v.GetLower(), v.GetUpper());
        half = Vector128.Max(half, Vector128.Shuffle(half, Vector128.Create(2, 3, 0, 1)));
        return MathF.Max(half[0], half[1]);
    }

    private static float BetweenGain()
    {
        float most = 0f;
        for (int p = 0; p < 3; p++)
        {
            float sum = 0f;
            for (int j = 0; j < Taps; j++) sum += MathF.Abs(s_between[p * Taps + j]);
            most = MathF.Max(most, sum);
        }
        return most;
    }

    private static float[] Between()
    {
        var w = new float[3 * Taps];
        for (int p = 0; p < 3; p++)
        {
            double f = (p + 1) / 4.0, sum = 0;
            for (int j = 0; j < Taps; j++)
            {
                double d = j - (Taps / 2 - 1) - f; // from the point to sample j, in samples
                double sinc = Math.Sin(Math.PI * d) / (Math.PI * d);
                double window = 0.5 + 0.5 * Math.Cos(Math.PI * d / (Taps / 2 + 0.5));
                w[p * Taps + j] = (float)(sinc * window);
                sum += sinc * window;
            }
            for (int j = 0; j < Taps; j++) w[p * Taps + j] = (float)(w[p * Taps + j] / sum);
        }
        return w;
    }

    // The smallest need of the last Lookahead frames, this one's included. The one that left the window goes
    // before the new one comes in: with needs rising for a whole window nothing else leaves, and the ring,
    // full, would take the new one over its oldest and lose the window's minimum.
    private float WindowMin(float need)
    {
        long now = _frame++;
        while (_count > 0 && _candidateAt[_front] <= now - Lookahead)
        {
            _front = (_front + 1) & Mask;
            _count--;
        }
        while (_count > 0 && _candidate[(_front + _count - 1) & Mask] >= need) _count--;
        int back = (_front + _count) & Mask;
        _candidate[back] = need;
        _candidateAt[back] = now;
        _count++;
        return _candidate[_front];
    }
}
