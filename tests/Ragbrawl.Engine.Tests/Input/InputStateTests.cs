/*
 * Checks what game code reads from the static Engine.Input after pointer and back-key events were
 * queued between frames. A test queues events on the host context's InputState, or scripts them
 * through ScriptedPointer, then calls RunFrame, and only then reads the result. Down and up flags
 * and FrameEvents cover the latest frame alone, while held state and position carry over to the
 * next.
 */
using System.Numerics;
using Ragbrawl.Engine.Tests.Support;

namespace Ragbrawl.Engine.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void A_press_and_release_within_one_frame_is_seen_as_both()
    {
        using var t = new TestHost();
        var input = t.Context.Get<InputState>();
        input.Press(new Vector2(10, 20));
        input.Release(new Vector2(12, 20));
        t.Host.RunFrame();
        Assert.True(Engine.Input.GetMouseButtonDown(0));
        Assert.True(Engine.Input.GetMouseButtonUp(0));
        // Held state is what remains at the end of the frame, so it is false even though the down
        // flag is true.
        Assert.False(Engine.Input.GetMouseButton(0));
        Assert.Equal(new Vector3(12, 20, 0), Engine.Input.MousePosition);
        Assert.Equal(2, input.FrameEvents.Count);

        t.Host.RunFrame();
        Assert.False(Engine.Input.GetMouseButtonDown(0));
        Assert.False(Engine.Input.GetMouseButtonUp(0));
        Assert.Empty(input.FrameEvents);
    }

    [Fact]
    public void Touches_count_while_held_and_the_mouse_counts_none()
    {
        using var t = new TestHost();
        var input = t.Context.Get<InputState>();
        input.Press(new Vector2(1, 1), PointerSource.Touch);
        t.Host.RunFrame();
        Assert.Equal(1, Engine.Input.TouchCount);
        Assert.True(Engine.Input.GetMouseButton(0));
        // Button 0 passes from touch to mouse within one frame: it stays held, but TouchCount
        // drops to 0 because only touch pointers count.
        input.Release(new Vector2(1, 1), PointerSource.Touch);
        input.Press(new Vector2(5, 5));
        t.Host.RunFrame();
        Assert.Equal(0, Engine.Input.TouchCount);
        Assert.True(Engine.Input.GetMouseButton(0));
    }

    [Fact]
    public void Odd_sequences_keep_the_state_consistent()
    {
        using var t = new TestHost();
        var input = t.Context.Get<InputState>();
        input.Release(new Vector2(3, 3)); // a release with nothing held
        input.Press(new Vector2(4, 4));
        input.Press(new Vector2(6, 6)); // a second press: the first is released for it
        input.Move(new Vector2(float.NaN, 0));
        t.Host.RunFrame();
        Assert.True(Engine.Input.GetMouseButton(0));
        Assert.Equal(new Vector3(6, 6, 0), Engine.Input.MousePosition);
        // Four press and release calls give three events: the stray release leaves none, and the
        // second press inserts a release before itself. The NaN move adds none either and leaves
        // the position at (6, 6).
        Assert.Equal([PointerEventKind.Press, PointerEventKind.Release, PointerEventKind.Press], input.FrameEvents.Select(e => e.Kind));
        Assert.Contains(t.Log.Errors, m => m.Contains("non-finite"));
    }

    [Fact]
    public void The_back_key_is_down_for_the_frame_it_was_pressed()
    {
        using var t = new TestHost();
        t.Context.Get<InputState>().Back(true);
        t.Host.RunFrame();
        Assert.True(Engine.Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Engine.Input.GetKey(KeyCode.Escape));
        t.Context.Get<InputState>().Back(false);
        t.Host.RunFrame();
        Assert.False(Engine.Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Engine.Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Engine.Input.GetKey(KeyCode.Escape));
    }

    [Fact]
    public void A_scripted_pointer_presses_moves_over_frames_and_releases()
    {
        using var t = new TestHost();
        var script = t.Context.Get<ScriptedPointer>();
        // Takes six frames: one for the press, four for the move in steps of 100 / 4 = 25, and one
        // for the release.
        script.PressAt(new Vector2(0, 0)).MoveTo(new Vector2(100, 0), 4).Release();

        t.Host.RunFrame();
        Assert.True(Engine.Input.GetMouseButtonDown(0));
        var xs = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            t.Host.RunFrame();
            Assert.True(Engine.Input.GetMouseButton(0));
            xs.Add(Engine.Input.MousePosition.X);
        }
        Assert.Equal([25f, 50f, 75f, 100f], xs);
        t.Host.RunFrame();
        Assert.True(Engine.Input.GetMouseButtonUp(0));
        Assert.True(script.IsIdle);
    }
}
