namespace Core.Replay;

/// <summary>
/// How the finishing blow is played back: which stretch of the recording (the last 1.2 s before the contact and
/// the 0.4 s after it) and how fast, in real time. The speed falls smoothly to about a quarter of the recorded
/// pace at the contact and is about the recorded pace at the ends, so the whole stretch lasts 3 s of real time.
/// A shorter stretch (a kill soon after the level began) plays at the same speeds, so it lasts less.
/// </summary>
public static class ReplayTimeline
{
    /// <summary>Game seconds after the killing contact that the replay begins: the follow-through is recorded by then.</summary>
    public const float StartDelay = 0.4f;

    /// <summary>Recorded seconds shown before the contact.</summary>
    public const float Before = 1.2f;

    /// <summary>Recorded seconds shown after the contact.</summary>
    public const float After = 0.4f;

    /// <summary>Real seconds the whole stretch takes.</summary>
    public const float Duration = 3f;

    /// <summary>The slowest speed relative to the ends, at the contact.</summary>
    public const float SlowestShare = 0.25f;

    /// <summary>How far from the contact (recorded seconds) the slowing reaches.</summary>
    public const float SlowWidth = 0.45f;

    private const int Samples = 321;
    private static readonly float s_step = (Before + After) / (Samples - 1);

    // Real seconds at each sample of recorded time from -Before, so the whole stretch takes Duration.
    private static readonly float[] s_real = BuildTable();

    /// <summary>Recorded seconds per real second at <paramref name="offset"/> seconds from the contact.</summary>
    public static float SpeedAt(float offset)
    {
        offset = Math.Clamp(offset, -Before, After);
        int i = Math.Min((int)((offset + Before) / s_step), Samples - 2);
        return s_step / (s_real[i + 1] - s_real[i]);
    }

    /// <summary>Real seconds from the start of the full stretch to <paramref name="offset"/> seconds from the contact.</summary>
    public static float RealAt(float offset)
    {
        float x = (Math.Clamp(offset, -Before, After) + Before) / s_step;
        int i = Math.Min((int)x, Samples - 2);
        return s_real[i] + (s_real[i + 1] - s_real[i]) * (x - i);
    }

    /// <summary>The offset from the contact (recorded seconds) shown <paramref name="real"/> seconds into the full stretch.</summary>
    public static float OffsetAt(float real)
    {
        if (real <= 0f) return -Before;
        if (real >= s_real[^1]) return After;
        int lo = 0, hi = Samples - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (s_real[mid] <= real) lo = mid;
            else hi = mid;
        }
        float f = (real - s_real[lo]) / (s_real[hi] - s_real[lo]);
        return -Before + (lo + f) * s_step;
    }

    /// <summary>Real seconds the stretch from <paramref name="from"/> to <paramref name="to"/> (offsets from the contact) takes.</summary>
    public static float DurationOf(float from, float to) => MathF.Max(0f, RealAt(to) - RealAt(from));

    // The relative speed: 1 at the ends, SlowestShare at the contact, a bell between.
    private static float Shape(float offset) => 1f - (1f - SlowestShare) * MathF.Exp(-(offset / SlowWidth) * (offset / SlowWidth));

    private static float[] BuildTable()
    {
        var table = new float[Samples];
        const int Fine = 16;
        double sum = 0;
        for (int i = 1; i < Samples; i++)
        {
            float a = -Before + (i - 1) * s_step;
            for (int k = 0; k < Fine; k++) sum += s_step / Fine / Shape(a + (k + 0.5f) * s_step / Fine);
            table[i] = (float)sum;
        }
        float scale = Duration / table[^1];
        for (int i = 0; i < Samples; i++) table[i] *= scale;
        return table;
    }
}
