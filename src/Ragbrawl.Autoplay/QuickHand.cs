using System.Numerics;
using Ragbrawl.Engine;

namespace Ragbrawl.Autoplay;

/// <summary>
/// The quick player's finger: it presses exactly where it looks, at once, and crosses the screen in two frames.
/// It shows that the game can be won, not that a person can win it.
/// </summary>
public sealed class QuickHand : IHand
{
    /// <summary>Frames over which the finger travels between two aims.</summary>
    public const int MoveFrames = 2;

    private readonly EngineContext _context;
    private readonly ScriptedPointer _pointer;

    public QuickHand(EngineContext context, ScriptedPointer pointer, float reactionTime)
    {
        _context = context;
        _pointer = pointer;
        NoticeDelay = reactionTime;
    }

    public float NoticeDelay { get; }

    /// <summary>A hit is felt at once.</summary>
    public float FeelHitDelay => 0f;

    public bool Ready => _pointer.IsIdle;

    public bool IsDown => _pointer.IsHeld;

    // The press is queued and lands at the next frame's input.
    public bool Pressed => true;

    public Vector2 Position => _pointer.Position;

    public void Step()
    {
    }

    public float Tap(Vector2 point, float size)
    {
        _pointer.Tap(point);
        return 0f;
    }

    public void Grab(Vector2 point, float size) => _pointer.PressAt(point);

    public void DragTo(Vector2 point, float size) => _pointer.MoveTo(point, MoveFrames);

    public void Fling(Vector2 point, float size)
    {
        _pointer.Cancel();
        _pointer.MoveTo(point, MoveFrames);
        _pointer.Release();
    }

    public void Release()
    {
        _pointer.Cancel();
        _pointer.Release();
    }

    public void LetGo()
    {
        if (!_pointer.IsHeld) return;
        _pointer.Cancel();
        _pointer.Release();
    }

    // Only a held finger is lifted: the steps already queued play out, as they always have.
    public void Halt() => LetGo();

    public float MoveTime(float distance, float size) => MoveFrames * Math.Max(_context.Time.UnscaledDeltaTime, 1e-3f);
}
