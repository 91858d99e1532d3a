using System.Numerics;
using Ragbrawl.Engine;

namespace Ragbrawl.Autoplay;

/// <summary>
/// A person's hand on the pointer, paced by <see cref="HumanModel"/>: every movement runs from where the pointer
/// is to its aim in Fitts' time, along a straight line with a minimum-jerk speed profile (it starts and ends at
/// rest, so the pointer never jumps), and lands off the aim by a random scatter. It takes a new plan no more
/// often than the model's re-plan interval, and never while a press is on its way. All of it runs on real time (play time: without the frames a replay held).
/// With "Click to grab" it holds nothing down: a grab is a click on the handle, a drag a move with no button, and a
/// let-go a second click (made only while a handle is lit, since a hold the game dropped needs none).
/// </summary>
public sealed class HumanHand : IHand
{
    private readonly EngineContext _context;
    private readonly ScriptedPointer _pointer;
    private readonly Sight _sight;
    private readonly Random _random;

    private Vector2 _position;
    private Vector2 _from;
    private Vector2 _to;
    private float _startAt;
    private float _duration;
    private bool _moving;
    private Arrival _onArrival;
    private float _lastPlanAt = float.NegativeInfinity;
    private bool _down;
    private bool _latched;

    /// <param name="random">The hand's own stream (the scatter), apart from the game's and from the player's choices.</param>
    /// <param name="noticeDelay">The reaction asked for, instead of the model's.</param>
    public HumanHand(EngineContext context, ScriptedPointer pointer, Sight sight, HumanModel model, Random random, float? noticeDelay = null)
    {
        _context = context;
        _pointer = pointer;
        _sight = sight;
        _random = random;
        Model = model;
        NoticeDelay = noticeDelay ?? model.NoticeDelay;
        _position = pointer.Position;
    }

    public HumanModel Model { get; }

    /// <summary>The player has "Click to grab" on: clicks take and let go, nothing is held down.</summary>
    public bool ClickToGrab { get; init; }

    public float NoticeDelay { get; }

    public float FeelHitDelay => NoticeDelay;

    // A press is on its way until the pointer has it down.
    public bool Ready => !(_moving && _onArrival != Arrival.None) && !(_down && !_pointer.IsHeld) && Now - _lastPlanAt >= Model.ReplanInterval - 1e-4f;

    public bool IsDown => ClickToGrab ? _latched : _pointer.IsHeld;

    public bool Pressed => !(_moving && _onArrival is Arrival.Press or Arrival.Latch);

    public Vector2 Position => _position;

    /// <summary>The movement under way, for the tests: from, aim, start (real seconds) and length; none when still.</summary>
    public (Vector2 From, Vector2 To, float Start, float Duration)? Movement => _moving ? (_from, _to, _startAt, _duration) : null;

    /// <summary>Raised at every plan with its real time: the tests hold the re-plan interval with it.</summary>
    public event Action<float>? OnPlan;

    /// <summary>The scatter's spread in pixels now: the model's world units at the fighter's depth on the drawing camera.</summary>
    public float ScatterPixels => Model.ScatterUnits * (_sight.FighterPixelsPerUnit() ?? FallbackPixelsPerUnit());

    // Real time less the frames a replay held: the hand's moves come out the same with replays and without.
    private float Now => _context.Time.PlayTime;

    public void Step()
    {
        if (!_moving) return;
        float t = _duration > 0f ? (Now - _startAt) / _duration : 1f;
        if (t < 1f)
        {
            _position = Vector2.Lerp(_from, _to, MinimumJerk(t));
            _pointer.MoveTo(_position, 1);
            return;
        }
        _moving = false;
        _position = _to;
        switch (_onArrival)
        {
            case Arrival.Press:
                _pointer.PressAt(_to);
                _down = true;
                break;
            case Arrival.Tap:
                _pointer.Tap(_to);
                break;
            case Arrival.Release:
                _pointer.MoveTo(_to, 1);
                _pointer.Release();
                _down = false;
                break;
            case Arrival.Latch:
                _pointer.Tap(_to);
                _latched = true;
                break;
            case Arrival.Unlatch:
                _pointer.MoveTo(_to, 1);
                Unlatch();
                break;
            default:
                _pointer.MoveTo(_to, 1);
                break;
        }
        _onArrival = Arrival.None;
    }

    public float Tap(Vector2 point, float size) => Plan(point, size, Arrival.Tap);

    public void Grab(Vector2 point, float size)
    {
        // A click on another handle takes it from the one latched: no let-go first.
        if (ClickToGrab)
        {
            Plan(point, size, Arrival.Latch);
            return;
        }
        // One handle at a time: the one held is let go before the reach for the next.
        if (_down || _pointer.IsHeld) LiftFinger();
        Plan(point, size, Arrival.Press);
    }

    public void DragTo(Vector2 point, float size) => Plan(point, size, Arrival.None);

    public void Fling(Vector2 point, float size)
    {
        if (Ready) Plan(point, size, ClickToGrab ? Arrival.Unlatch : Arrival.Release);
        else Release();
    }

    public void Release()
    {
        _moving = false;
        _onArrival = Arrival.None;
        if (ClickToGrab) Unlatch();
        else LiftFinger();
    }

    public void LetGo()
    {
        if (_down || _pointer.IsHeld || _latched || (_moving && _onArrival is Arrival.Press or Arrival.Latch)) Release();
    }

    // The second click, where the pointer is; only while a handle is lit: one the game dropped needs none, and a
    // click then would take a handle again.
    private void Unlatch()
    {
        _latched = false;
        if (LitHandle()) _pointer.Tap(_position);
    }

    private bool LitHandle()
    {
        var handles = _sight.Handles();
        for (int i = 0; i < handles.Count; i++)
            if (handles[i].IsHeld) return true;
        return false;
    }

    public void Halt() => Release();

    public float MoveTime(float distance, float size) => Model.MoveTime(distance, size);

    /// <summary>Starts a movement from where the pointer is toward the aim plus the scatter; returns its length.</summary>
    private float Plan(Vector2 aim, float size, Arrival arrival)
    {
        float duration = Model.MoveTime(Vector2.Distance(_position, aim), size);
        _from = _position;
        _to = _sight.Clamp(aim + Scatter());
        _startAt = Now;
        _duration = duration;
        _moving = true;
        _onArrival = arrival;
        _lastPlanAt = Now;
        OnPlan?.Invoke(Now);
        return duration;
    }

    private void LiftFinger()
    {
        if (!_down && !_pointer.IsHeld) return;
        _pointer.Release();
        _down = false;
    }

    // Two independent normal draws (Box-Muller), one per screen axis.
    private Vector2 Scatter()
    {
        float sigma = ScatterPixels;
        double u1 = 1.0 - _random.NextDouble();
        double u2 = _random.NextDouble();
        double r = Math.Sqrt(-2.0 * Math.Log(u1));
        return new Vector2((float)(r * Math.Cos(2.0 * Math.PI * u2)), (float)(r * Math.Sin(2.0 * Math.PI * u2))) * sigma;
    }

    /// <summary>
    /// Without a fighter in the level (the lobby): pixels per unit at the stands' depth if any are in view, else a
    /// tenth of the screen's height.
    /// </summary>
    private float FallbackPixelsPerUnit()
    {
        var stands = _sight.Stands();
        if (stands.Count > 0) return _sight.PixelsPerUnit(stands[0].Stand.position);
        return _sight.ScreenHeight / 10f;
    }

    /// <summary>The minimum-jerk profile: position along the way at time fraction t, at rest at both ends.</summary>
    public static float MinimumJerk(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * t * (10f + t * (-15f + 6f * t));
    }

    /// <summary>The profile's fastest speed, in ways per unit of time fraction, at its middle.</summary>
    public const float PeakSpeed = 1.875f;

    private enum Arrival
    {
        None,
        Press,
        Tap,
        Release,
        /// <summary>A click that takes a handle ("Click to grab").</summary>
        Latch,
        /// <summary>A move, then the click that lets go.</summary>
        Unlatch,
    }
}
