using System.Numerics;
using Ragbrawl.Content.Stage;
using Ragbrawl.Content.Tests.Support;
using Ragbrawl.Engine;

namespace Ragbrawl.Content.Tests.Stage;

/// <summary>Scenery along a floor stays a bounded number of props whatever floor it is given.</summary>
public sealed class BackdropTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static int Props(string setting, Vector3 center, Vector3 size)
    {
        var level = new GameObject("Level");
        Assert.True(Backdrops.TryBuild(setting, level.transform, center, size));
        return level.GetComponentsInChildren<Transform>().Length;
    }

    [Theory]
    [InlineData("Street")]
    [InlineData("Dojo")]
    [InlineData("Rooftop")]
    public void AFloorOfAnyLengthGetsABoundedBackdrop(string setting)
    {
        int shipped = Props(setting, new Vector3(8f, -0.5f, 0f), new Vector3(40f, 1f, 6f));
        int longest = Props(setting, Vector3.Zero, new Vector3(Backdrops.MaxSpan, 1f, 6f));
        Assert.InRange(shipped, 20, longest);
        // Far beyond any level: the same bounded stretch, and no loop whose step no longer adds up.
        foreach (var size in new[] { 1e6f, 1e10f, 1e30f, float.MaxValue, float.PositiveInfinity, float.NaN, -5f })
            Assert.InRange(Props(setting, new Vector3(size, -0.5f, 0f), new Vector3(size, 1f, 6f)), 1, longest + 50);
    }
}
