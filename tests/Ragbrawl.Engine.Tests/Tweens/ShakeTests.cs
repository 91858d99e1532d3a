/*
 * Samples a shaken vector after each update and checks the bounds, the return to the origin and
 * the fading. The offsets are not predicted, so the tests assert ranges and not exact positions.
 */
using System.Numerics;
using Ragbrawl.Engine.Tests.Support;
using Ragbrawl.Engine.Tweens;

namespace Ragbrawl.Engine.Tests.Tweens;

public class ShakeTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void A_shake_stays_within_its_strength_and_ends_at_its_origin(bool ignoreZ, bool fadeOut)
    {
        using var host = new TestHost(1f / 60f);
        var origin = new Vector3(1f, 2f, 3f);
        var value = origin;
        var seen = new List<Vector3>();
        bool completed = false;
        Tween.Shake(() => value, v => value = v, duration: 1f, strength: 0.3f, vibrato: 10, randomness: 90f,
                fadeOut: fadeOut, ignoreZ: ignoreZ)
            .OnUpdate(() => seen.Add(value)).OnComplete(() => completed = true);

        // Runs past the 1 s duration, so that completion is surely reached.
        host.Host.RunFor(1.1f);

        Assert.True(completed);
        Assert.Equal(origin, value);
        // Each axis may move by the full strength, so the longest offset is 0.3 * √3, about 0.52,
        // plus a little for rounding.
        Assert.All(seen, v => Assert.InRange((v - origin).Length(), 0f, 0.3f * MathF.Sqrt(3f) + 1e-4f));
        // Guards against a shake that passes the bound by hardly moving.
        Assert.Contains(seen, v => (v - origin).Length() > 0.1f);
        if (ignoreZ) Assert.All(seen, v => Assert.Equal(origin.Z, v.Z));
        else Assert.Contains(seen, v => MathF.Abs(v.Z - origin.Z) > 0.01f);
    }

    [Fact]
    public void A_fading_shake_is_gentler_at_its_end_than_at_its_start()
    {
        using var host = new TestHost(1f / 60f);
        var value = Vector3.Zero;
        var seen = new List<float>();
        Tween.Shake(() => value, v => value = v, 1f, 1f, ignoreZ: true).OnUpdate(() => seen.Add(value.Length()));
        host.Host.RunFor(1.1f);
        // At 60 frames a second this compares the first third of a second with everything after
        // 0.75 s.
        Assert.True(seen.Take(20).Max() > 2f * seen.Skip(45).Max());
    }
}
