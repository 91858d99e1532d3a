/*
 * Checks the one-per-host slot that ContextSingleton keeps for a behaviour type: who gets in, who
 * replaces whom and when the slot reads as empty. The calls are static, so a TestHost must be in
 * place before the first of them. The second test lets one host go before it makes the next, to
 * show that the made object does not carry over.
 */
using Core;
using Ragbrawl.Engine;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Core;

public sealed class ContextSingletonTests
{
    private sealed class Manager : Behaviour;

    [Fact]
    public void TheFirstOfferedStaysTheNewestSetTakesOverAndAGoneOneCountsAsNone()
    {
        using var host = new TestHost();
        var first = host.Scene.Add(new GameObject("a")).AddComponent<Manager>();
        var second = host.Scene.Add(new GameObject("b")).AddComponent<Manager>();

        Assert.Null(ContextSingleton<Manager>.Instance);
        Assert.True(ContextSingleton<Manager>.Offer(first));
        Assert.True(ContextSingleton<Manager>.Offer(first)); // offering the instance again is no refusal
        Assert.False(ContextSingleton<Manager>.Offer(second));
        Assert.Same(first, ContextSingleton<Manager>.Instance);

        ContextSingleton<Manager>.Clear(second); // not the instance: nothing happens
        Assert.Same(first, ContextSingleton<Manager>.Instance);
        ContextSingleton<Manager>.Set(second);
        Assert.Same(second, ContextSingleton<Manager>.Instance);

        host.Scene.Destroy(second.gameObject);
        // Nobody calls Clear here. Once the frame after Destroy has run, the slot reads null by
        // itself, which is why first can be offered again below.
        host.Host.RunFrame();
        Assert.Null(ContextSingleton<Manager>.Instance);
        Assert.True(ContextSingleton<Manager>.Offer(first));
    }

    [Fact]
    public void OneIsMadeOnFirstUseKeptAcrossLoadsAndEveryHostStartsWithout()
    {
        Manager made;
        using (var host = new TestHost())
        {
            made = ContextSingleton<Manager>.GetOrCreate("Made");
            Assert.Same(made, ContextSingleton<Manager>.GetOrCreate("Made"));
            Assert.Equal("Made", made.gameObject.name);
            // Clearing the scene stands for a scene load, which the object made by GetOrCreate has
            // to outlive.
            host.Scene.Clear();
            Assert.Same(made, ContextSingleton<Manager>.Instance);
        }
        using var next = new TestHost();
        Assert.Null(ContextSingleton<Manager>.Instance);
        Assert.NotSame(made, ContextSingleton<Manager>.GetOrCreate("Made"));
    }
}
