using System.Numerics;

namespace Ragbrawl.Engine.Timing;

/// <summary>
/// The one conversion from game time to real time. <c>amount / (realSeconds × scale)</c> reads two ways: with
/// <c>realSeconds</c> 1, the real seconds that <c>amount</c> game seconds take (a physics step's real length, an
/// animation's speed that plays it at real pace); otherwise, what <c>amount</c> covered in <c>realSeconds</c> of
/// real time comes to per game second (a pull that closes a gap in a set real time, whatever the clock). The
/// division is worked in exactly that order, so a caller's figures stay the same to the bit.
/// A stopped clock (scale 0) lets no game time pass, so nothing is owed on real time: 0, never an infinity.
/// </summary>
public static class GameToReal
{
    /// <summary>At most <paramref name="cap"/> (none by default); 0 when the clock is stopped or the span is not positive.</summary>
    public static float Convert(float amount, float scale, float realSeconds = 1f, float cap = float.PositiveInfinity)
    {
        float span = realSeconds * scale;
        if (!(span > 0f) || !float.IsFinite(span)) return 0f;
        return MathF.Min(amount / span, cap);
    }

    /// <summary>The same for each part of a vector (no cap).</summary>
    public static Vector3 Convert(Vector3 amount, float scale, float realSeconds = 1f)
    {
        float span = realSeconds * scale;
        if (!(span > 0f) || !float.IsFinite(span)) return Vector3.Zero;
        return amount / span;
    }
}
