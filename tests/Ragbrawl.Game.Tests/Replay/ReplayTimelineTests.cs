/*
 * Checks the mapping between recorded time, counted in seconds from the blow at 0, and the real
 * time the slowed replay needs to show it.
 */
using Core.Replay;

namespace Ragbrawl.Game.Tests.Replay;

/// <summary>The pace of a replay: how long it lasts and where it is slowest.</summary>
public sealed class ReplayTimelineTests
{
    [Fact]
    public void TheWholeStretchLastsThreeSecondsSlowestAtTheBlowAndAboutTheRecordedPaceAtItsEnds()
    {
        Assert.Equal(ReplayTimeline.Duration, ReplayTimeline.DurationOf(-ReplayTimeline.Before, ReplayTimeline.After), 3);
        float atBlow = ReplayTimeline.SpeedAt(0f);
        Assert.InRange(atBlow, 0.2f, 0.3f);
        // The small tolerance lets samples that round to the blow's own speed pass; the two ends
        // get ranges of their own below.
        for (float t = -ReplayTimeline.Before; t <= ReplayTimeline.After; t += 0.05f)
            Assert.True(ReplayTimeline.SpeedAt(t) >= atBlow - 1e-4f, $"faster at the blow than {t:0.00} s from it");
        Assert.InRange(ReplayTimeline.SpeedAt(-ReplayTimeline.Before), 0.9f, 1.1f);
        Assert.InRange(ReplayTimeline.SpeedAt(ReplayTimeline.After), 0.6f, 1.1f);
    }

    [Theory]
    [InlineData(-1.2f)]
    [InlineData(-0.7f)]
    [InlineData(-0.05f)]
    [InlineData(0f)]
    [InlineData(0.13f)]
    [InlineData(0.4f)]
    public void RealTimeAndRecordedTimeMapBothWays(float offset)
    {
        // The offsets run from 1.2 s before the blow through 0 to 0.4 s after it.
        Assert.Equal(offset, ReplayTimeline.OffsetAt(ReplayTimeline.RealAt(offset)), 3);
    }

    [Fact]
    public void AShorterStretchPlaysAtTheSamePaceSoItLastsLess()
    {
        // A level won soon after it began has less than 1.2 s before the blow recorded.
        float whole = ReplayTimeline.DurationOf(-ReplayTimeline.Before, ReplayTimeline.After);
        float shorter = ReplayTimeline.DurationOf(-0.5f, ReplayTimeline.After);
        // RealAt counts from the start of the whole stretch, so RealAt(-0.5f) is exactly the
        // playing time the shorter stretch leaves out.
        Assert.Equal(whole - ReplayTimeline.RealAt(-0.5f), shorter, 4);
        Assert.True(shorter < whole);
    }
}
