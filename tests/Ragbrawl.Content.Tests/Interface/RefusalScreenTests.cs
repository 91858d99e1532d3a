using Ragbrawl.Content.Interface;
using Ragbrawl.Content.Tests.Support;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Content.Tests.Interface;

/// <summary>The screen a refused start shows: the loader's message, and a CLOSE button that only closes.</summary>
public sealed class RefusalScreenTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheMessageIsShownAndClosePressedOnceClosesIt()
    {
        const string message = "content/levels/Level01.json: field 'Floor.Size' must be at most [400, 20, 100] (found [1000000, 1, 6])";
        int closed = 0;
        var screen = _host.Scene.Add(RefusalScreenBuilder.Build(message, () => closed++));
        _host.Host.RunFrame();

        var texts = screen.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        Assert.Contains(message, texts);
        Assert.Contains(RefusalScreenBuilder.Title, texts);

        // A tap off the button does nothing; the backdrop takes it, so nothing behind it is pressed either.
        var pointer = _host.Context.Get<ScriptedPointer>();
        pointer.Tap(new System.Numerics.Vector2(20, 20));
        _host.Host.RunUntil(() => pointer.IsIdle, 1f, "tap");
        Assert.Equal(0, closed);

        var close = screen.GetComponentsInChildren<Button>().Single();
        pointer.Tap(close.GetComponent<RectTransform>()!.rect.center);
        _host.Host.RunUntil(() => pointer.IsIdle, 1f, "tap");
        Assert.Equal(1, closed);
        Assert.Empty(_host.Log.Errors);
    }
}
