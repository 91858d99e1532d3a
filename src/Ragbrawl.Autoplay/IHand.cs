using System.Numerics;

namespace Ragbrawl.Autoplay;

/// <summary>
/// A player's hand on the pointer: how soon it answers what it sees, how it moves and where it lands. The
/// decisions (what to press, which handle, where to swing) are the same for every player; only the hand
/// differs. Sizes are the target's size on the screen in pixels (a handle's diameter, the enemy's upper body):
/// a hand that moves by Fitts' law needs them, a quick one ignores them.
/// </summary>
public interface IHand
{
    /// <summary>Real seconds from something showing up on the screen to the first answer to it.</summary>
    float NoticeDelay { get; }

    /// <summary>Real seconds from a hit taken (the health bar dropping) to the answer to it.</summary>
    float FeelHitDelay { get; }

    /// <summary>Whether the hand may take a new plan now: the last one is far enough back and no press is on its way.</summary>
    bool Ready { get; }

    /// <summary>The finger is down on the screen (its press has landed).</summary>
    bool IsDown { get; }

    /// <summary>Whether the press of the last <see cref="Grab"/> has been made (or is certain to land next frame).</summary>
    bool Pressed { get; }

    /// <summary>Where the pointer is (or goes next frame), in screen pixels.</summary>
    Vector2 Position { get; }

    /// <summary>Called once per look, before any decision: moves the pointer along its way.</summary>
    void Step();

    /// <summary>Reaches the point and taps it; returns the real seconds until the tap lands.</summary>
    float Tap(Vector2 point, float size);

    /// <summary>Reaches a handle and presses it, the finger staying down.</summary>
    void Grab(Vector2 point, float size);

    /// <summary>Moves the held finger toward a point.</summary>
    void DragTo(Vector2 point, float size);

    /// <summary>Pulls the held finger toward a point and lifts it there (lifts it at once if it may not plan yet).</summary>
    void Fling(Vector2 point, float size);

    /// <summary>Lifts the finger where it is, whatever it was doing with the handle.</summary>
    void Release();

    /// <summary>Lifts the finger if it holds a handle or is pressing one; a tap on its way goes on.</summary>
    void LetGo();

    /// <summary>The player stops: the finger comes off the screen and nothing on its way goes on.</summary>
    void Halt();

    /// <summary>Real seconds this hand takes to move <paramref name="distance"/> pixels onto a target of <paramref name="size"/>.</summary>
    float MoveTime(float distance, float size);
}
