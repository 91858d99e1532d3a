/*
 * Drives a ScriptedPointer over a small set of overlapping elements and checks which of them hear
 * about it, in what order. PointerRecorder components and button listeners write into one shared
 * list, so the order across elements is visible too. A script merely queues steps; the events come
 * when frames run, through Screen.Play or the host directly. The later tests cover button tints,
 * hiding a held element, throwing listeners and toggles.
 */
using System.Numerics;
using Ragbrawl.Engine.Tests.Support;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Engine.Tests.UI;

public class EventRoutingTests
{
    // A (0,0)-(200,200); B (100,100)-(300,300) drawn over A; C over B, not a raycast target;
    // F (0,0)-(40,40) over A inside a canvas group that lets the pointer through;
    // D a button that is not pressable at (400,400); E a pressable one at (400,600).
    private sealed class Screen : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly List<string> Log = new();
        public readonly Button D;
        public readonly Button E;

        /// <summary>
        /// The order of creation is the drawing order among siblings, so moving these lines changes
        /// which element a press finds.
        /// </summary>
        public Screen()
        {
            var canvas = Ui.PixelCanvas(Host.Scene).transform;
            Recorder(Ui.Image(canvas, "A", 0, 0, 200, 200));
            Recorder(Ui.Image(canvas, "B", 100, 100, 200, 200));
            Recorder(Ui.Image(canvas, "C", 100, 100, 200, 200, raycastTarget: false));
            var group = Ui.Element(canvas, "Group", 0, 0, 40, 40);
            group.AddComponent<CanvasGroup>().blocksRaycasts = false;
            Recorder(Ui.Image(group.transform, "F", 0, 0, 40, 40));
            D = Ui.Image(canvas, "D", 400, 400, 100, 100).gameObject.AddComponent<Button>();
            D.interactable = false;
            // Listens although D starts non-pressable: an empty log then shows that the click was
            // withheld, not that nobody was listening.
            D.onClick.AddListener(() => Log.Add("D:click"));
            E = Ui.Image(canvas, "E", 400, 600, 100, 100).gameObject.AddComponent<Button>();
            E.onClick.AddListener(() => Log.Add("E:click"));
        }

        private void Recorder(Image image) => image.gameObject.AddComponent<PointerRecorder>().log = Log;

        public ScriptedPointer Pointer => Host.Context.Get<ScriptedPointer>();

        /// <summary>
        /// Runs until the queued steps are used up, with a limit of 2 s, then one frame more so
        /// that the last step is handled before the log is read.
        /// </summary>
        public void Play()
        {
            Host.Host.RunUntil(() => Pointer.IsIdle, 2f, "script played");
            Host.Host.RunFrame();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Holds a name for the failure message, the steps to queue and the exact log expected. A move
    /// spread over n frames gives n drag entries after one begin. On release the order is up, then
    /// click if the pointer is back over the pressed element, then end. The small move of (2, 1) is
    /// about 2.2 px and stays under the threshold.
    /// </summary>
    public static TheoryData<string, Func<ScriptedPointer, ScriptedPointer>, string[]> Cases => new()
    {
        { "a tap on A alone", p => p.Tap(new(50, 50)), ["A:down", "A:up", "A:click"] },
        { "the topmost of two wins", p => p.Tap(new(150, 150)), ["B:down", "B:up", "B:click"] },
        { "a non-raycast target passes through", p => p.Tap(new(250, 250)), ["B:down", "B:up", "B:click"] },
        { "a group that does not block passes through", p => p.Tap(new(20, 20)), ["A:down", "A:up", "A:click"] },
        { "press and release in separate frames", p => p.PressAt(new(50, 50)).Wait(2).Release(), ["A:down", "A:up", "A:click"] },
        { "a press released outside is no click", p => p.PressAt(new(50, 50)).MoveTo(new(520, 50), 2).Release(),
            ["A:down", "A:begin", "A:drag", "A:drag", "A:up", "A:end"] },
        { "a drag stays with its element", p => p.PressAt(new(250, 250)).MoveTo(new(50, 50), 3).Release(),
            ["B:down", "B:begin", "B:drag", "B:drag", "B:drag", "B:up", "B:end"] },
        { "a drag that comes back is a click", p => p.PressAt(new(50, 50)).MoveTo(new(120, 50), 1).MoveTo(new(60, 60), 1).Release(),
            ["A:down", "A:begin", "A:drag", "A:drag", "A:up", "A:click", "A:end"] },
        { "a move under the drag threshold is no drag", p => p.PressAt(new(50, 50)).MoveTo(new(52, 51), 1).Release(),
            ["A:down", "A:up", "A:click"] },
        { "a non-pressable button ignores presses", p => p.Tap(new(450, 450)).PressAt(new(450, 450)).Release(), [] },
        { "a pressable button clicks", p => p.Tap(new(450, 650)), ["E:click"] },
        { "a press on nothing reaches no element", p => p.Tap(new(520, 900)), [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pointer_events_reach_the_right_element(string name, Func<ScriptedPointer, ScriptedPointer> script, string[] expected)
    {
        using var screen = new Screen();
        script(screen.Pointer);
        screen.Play();
        // Compared by hand instead of with Assert.Equal, so that the message can carry the case
        // name and the whole log.
        Assert.True(expected.SequenceEqual(screen.Log), $"{name}: got [{string.Join(", ", screen.Log)}]");
        Assert.Empty(screen.Host.Log.Errors);
    }

    [Fact]
    public void A_button_looks_pressed_only_while_held_and_pressable()
    {
        using var screen = new Screen();
        var image = screen.E.GetComponent<Image>()!;
        screen.Pointer.PressAt(new(450, 650));
        // Runs the press frame alone; with Play the script would run on until idle, and the states
        // in between are what matters here.
        screen.Host.Host.RunFrame();
        Assert.True(screen.E.isPressed);
        Assert.Equal(screen.E.pressedColor, image.tint);
        screen.Pointer.Release();
        screen.Host.Host.RunFrame();
        Assert.False(screen.E.isPressed);
        Assert.Equal(screen.E.normalColor, image.tint);

        screen.Pointer.PressAt(new(450, 450));
        screen.Host.Host.RunFrame();
        Assert.False(screen.D.isPressed);
        Assert.Equal(screen.D.disabledColor, screen.D.GetComponent<Image>()!.tint);
        // Made pressable again, it works at once.
        screen.Pointer.Release();
        // Lets D's queued release go through before D becomes pressable. The log still holds only
        // the earlier click on E.
        screen.Play();
        Assert.Equal(["E:click"], screen.Log);
        screen.D.interactable = true;
        screen.Pointer.Tap(new(450, 450));
        screen.Play();
        Assert.Equal(["E:click", "D:click"], screen.Log);
    }

    [Fact]
    public void An_element_hidden_while_held_gets_no_more_events_and_a_throwing_handler_is_logged()
    {
        using var screen = new Screen();
        screen.Pointer.PressAt(new(50, 50)).MoveTo(new(100, 50), 2);
        // Covers the press and the first of two move steps, hence a single drag in the log. The
        // second move and the release arrive after A is hidden and must add nothing, not even up
        // or end.
        screen.Host.Host.RunFrames(2);
        screen.Host.Scene.Find("A")!.SetActive(false);
        screen.Pointer.Release();
        screen.Play();
        Assert.Equal(["A:down", "A:begin", "A:drag"], screen.Log);

        // Added after the listener that writes to the log, so "E:click" is still recorded before
        // the throw. The exception must end up in the error log and not stop the frame.
        screen.E.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        screen.Pointer.Tap(new(450, 650));
        screen.Play();
        Assert.Contains(screen.Host.Log.Errors, m => m.Contains("boom"));
        Assert.Equal("E:click", screen.Log[^1]);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_reports_the_new_value()
    {
        using var t = new TestHost();
        var canvas = Ui.PixelCanvas(t.Scene).transform;
        var toggle = Ui.Image(canvas, "Music", 0, 0, 100, 100).gameObject.AddComponent<Toggle>();
        var check = Ui.Image(toggle.transform, "Check", 0, 0, 50, 50, raycastTarget: false);
        toggle.graphic = check;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        var pointer = t.Context.Get<ScriptedPointer>();
        pointer.Tap(new(10, 10)).Wait(1).Tap(new(10, 10));
        t.Host.RunFrames(4);
        // The first value is false because the toggle starts switched on.
        Assert.Equal([false, true], seen);
        Assert.True(toggle.isOn);
        // Setting it silently still updates the check mark, while the count of reported values
        // stays at two.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(check.enabled);
        Assert.Equal(2, seen.Count);
    }
}
