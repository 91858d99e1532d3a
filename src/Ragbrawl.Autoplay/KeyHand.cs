using System.Numerics;
using Ragbrawl.Engine;

namespace Ragbrawl.Autoplay;

/// <summary>How a keyboard player's fingers go: how soon they answer and how often they may press a key.</summary>
public sealed record KeyPace
{
    /// <summary>The quick player's: a key a frame, no pause between presses.</summary>
    public static KeyPace Quick { get; } = new() { PressInterval = 0f };

    /// <summary>A person's: at most eight key presses a second.</summary>
    public static KeyPace Person { get; } = new() { PressInterval = 1f / 8f };

    /// <summary>The least real time between two keys going down.</summary>
    public float PressInterval { get; init; }
}

/// <summary>
/// A keyboard player's hands: no pointer at all. It looks at the screen as a person does (the focus ring, the
/// handles' key tags, the aim mark) and answers with keys: a tap on a control or a stand walks the focus ring there
/// with the arrows and presses Enter; a grab presses the key on the handle's tag and then Enter to hold; a drag
/// holds the arrows toward the aim (Shift while it is far) until the aim mark is there; a let-go is Enter again.
/// The keys it uses are the ones that always work (the arrows, Enter, the right Shift, Esc), so a player's own
/// choice of keys never trips it; the limbs' keys it reads off their tags. Key presses come no closer together
/// than its pace allows; what it decides is the fight strategy's, the same as the pointer players'.
/// </summary>
public sealed class KeyHand : IHand
{
    /// <summary>Pixels the aim mark may stay off its aim: about a frame's travel at the steady speed.</summary>
    public const float AimTolerance = 10f;

    /// <summary>Further off than this the aim hurries (Shift), in screen heights.</summary>
    public const float HurryFrom = 0.06f;

    /// <summary>A let-go after a drag waits for the aim mark at most this long, in real seconds.</summary>
    public const float LongestFling = 0.6f;

    /// <summary>Arrows tried before a walk of the ring gives up on its target.</summary>
    public const int LongestWalk = 40;

    private static readonly KeyCode[] s_aimKeys = [KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.RightShift];

    private readonly EngineContext _context;
    private readonly ScriptedKeyboard _keys;
    private readonly Sight _sight;
    private readonly KeyPace _pace;
    private readonly Queue<KeyCode> _taps = new();
    private float _lastDown = float.NegativeInfinity;
    private int _lastTapFrame = -10;

    // A walk of the focus ring to a control.
    private Vector2? _walkTo;
    private int _walkSteps;
    private Rect? _ringBefore;
    private bool _otherAxis;
    private int _unmoved;

    // The aim's target, and whether reaching it ends in a let-go.
    private Vector2? _aimAt;
    private bool _flinging;
    private float _flingSince;
    private bool _holding;
    private bool _holdQueued;

    public KeyHand(EngineContext context, ScriptedKeyboard keys, Sight sight, KeyPace pace, float noticeDelay, float feelHitDelay)
    {
        _context = context;
        _keys = keys;
        _sight = sight;
        _pace = pace;
        NoticeDelay = noticeDelay;
        FeelHitDelay = feelHitDelay;
    }

    public float NoticeDelay { get; }

    public float FeelHitDelay { get; }

    /// <summary>Key presses made so far, and the closest two came together (real seconds): the tests hold the pace with them.</summary>
    public int Presses { get; private set; }

    public float ClosestPresses { get; private set; } = float.PositiveInfinity;

    public bool Ready => _taps.Count == 0 && _walkTo is null && !_flinging;

    public bool IsDown => _holding;

    public bool Pressed => !_holdQueued;

    /// <summary>Where the keys aim now: the picked handle's aim mark, else the middle of the screen.</summary>
    public Vector2 Position => Picked() is { } h ? h.AimPoint : new Vector2(_sight.ScreenWidth * 0.5f, _sight.ScreenHeight * 0.5f);

    private float Now => _context.Time.PlayTime;

    public void Step()
    {
        if (_walkTo is { } target) Walk(target);
        Aim();
        if (_taps.Count > 0 && Time(out _)) TapNext();
    }

    public float Tap(Vector2 point, float size)
    {
        _walkTo = point;
        _walkSteps = 0;
        _unmoved = 0;
        _otherAxis = false;
        _ringBefore = null;
        // A guess of the walk: a few arrows and the press.
        return 4f * MathF.Max(_pace.PressInterval, FrameTime * 2f);
    }

    public void Grab(Vector2 point, float size)
    {
        if (Nearest(point) is not { } handle) return;
        if (!handle.IsPicked && KeyOf(handle.KeyLabel) is { } pick) _taps.Enqueue(pick);
        // Held already (another limb): the pick hands the hold over.
        if (!AnyHeld())
        {
            _taps.Enqueue(KeyCode.Return);
            _holdQueued = true;
        }
        _holding = true;
        _aimAt = null;
        _flinging = false;
    }

    public void DragTo(Vector2 point, float size)
    {
        _aimAt = _sight.Clamp(point);
        _flinging = false;
    }

    public void Fling(Vector2 point, float size)
    {
        _aimAt = _sight.Clamp(point);
        _flinging = true;
        _flingSince = Now;
    }

    public void Release()
    {
        _aimAt = null;
        _flinging = false;
        LetAimKeysUp();
        _holding = false;
        _holdQueued = false;
        // Only a lit handle is let go: a hold the game dropped is gone already, and Enter would take it again.
        if (AnyHeld() && !_taps.Contains(KeyCode.Return)) _taps.Enqueue(KeyCode.Return);
    }

    public void LetGo()
    {
        if (_holding || AnyHeld()) Release();
    }

    public void Halt()
    {
        _walkTo = null;
        Release();
    }

    public float MoveTime(float distance, float size) =>
        // The aim's fast speed, as a player knows it by feel.
        MathF.Max(_pace.PressInterval, FrameTime) + distance / MathF.Max(1f, LimbKeys.FastSpeed * _sight.ScreenHeight);

    private float FrameTime => MathF.Max(_context.Time.UnscaledDeltaTime, 1e-3f);

    /// <summary>One more arrow toward the control, or Enter on it once the ring is there.</summary>
    private void Walk(Vector2 target)
    {
        // The ring moves at the next frame's input and is drawn after it: look only once the last key has shown.
        if (_taps.Count > 0 || _context.Time.FrameCount - _lastTapFrame < 2 || !Time(out _)) return;
        var ring = _sight.FocusRing;
        if (ring is { } r && r.Contains(target))
        {
            _walkTo = null;
            _taps.Enqueue(KeyCode.Return);
            return;
        }
        if (++_walkSteps > LongestWalk)
        {
            _walkTo = null;
            return;
        }
        if (ring is not { } now)
        {
            // No ring yet: any arrow shows it.
            _taps.Enqueue(KeyCode.DownArrow);
            return;
        }
        if (_ringBefore is { } before && before == now) _unmoved++;
        else _unmoved = 0;
        _ringBefore = now;
        if (_unmoved >= 3)
        {
            // Arrows lead nowhere from here: Tab steps through everything in turn.
            _taps.Enqueue(KeyCode.Tab);
            return;
        }
        if (_unmoved > 0) _otherAxis = !_otherAxis;
        var d = target - now.center;
        bool horizontal = MathF.Abs(d.X) > MathF.Abs(d.Y);
        if (_otherAxis) horizontal = !horizontal;
        _taps.Enqueue(horizontal ? (d.X > 0f ? KeyCode.RightArrow : KeyCode.LeftArrow) : (d.Y > 0f ? KeyCode.UpArrow : KeyCode.DownArrow));
    }

    /// <summary>Holds the arrows toward the aim, Shift while far; lets them up there (and lets go, after a fling).</summary>
    private void Aim()
    {
        if (_aimAt is not { } target || Picked() is not { } picked)
        {
            LetAimKeysUp();
            return;
        }
        var d = target - picked.AimPoint;
        bool there = MathF.Abs(d.X) <= AimTolerance && MathF.Abs(d.Y) <= AimTolerance;
        if (there || (_flinging && Now - _flingSince > LongestFling))
        {
            LetAimKeysUp();
            if (_flinging)
            {
                _flinging = false;
                Release();
            }
            return;
        }
        bool hurry = d.Length() > HurryFrom * _sight.ScreenHeight;
        Want(KeyCode.RightArrow, d.X > AimTolerance);
        Want(KeyCode.LeftArrow, d.X < -AimTolerance);
        Want(KeyCode.UpArrow, d.Y > AimTolerance);
        Want(KeyCode.DownArrow, d.Y < -AimTolerance);
        Want(KeyCode.RightShift, hurry);
    }

    private void Want(KeyCode key, bool down)
    {
        if (!down)
        {
            _keys.Up(key);
            return;
        }
        if (_keys.IsHeld(key) || !Time(out _)) return;
        _keys.Down(key);
        Count();
    }

    private void LetAimKeysUp()
    {
        foreach (var key in s_aimKeys) _keys.Up(key);
    }

    private void TapNext()
    {
        var key = _taps.Dequeue();
        _keys.Tap(key);
        _lastTapFrame = _context.Time.FrameCount;
        if (key == KeyCode.Return) _holdQueued = false;
        Count();
    }

    /// <summary>Whether a key may go down now, at the hand's pace.</summary>
    private bool Time(out float since)
    {
        since = Now - _lastDown;
        return since >= _pace.PressInterval - 1e-4f;
    }

    private void Count()
    {
        float now = Now;
        if (Presses > 0) ClosestPresses = MathF.Min(ClosestPresses, now - _lastDown);
        _lastDown = now;
        Presses++;
    }

    private HandleSight? Picked()
    {
        var handles = _sight.Handles();
        for (int i = 0; i < handles.Count; i++)
            if (handles[i].IsPicked) return handles[i];
        return null;
    }

    private bool AnyHeld()
    {
        var handles = _sight.Handles();
        for (int i = 0; i < handles.Count; i++)
            if (handles[i].IsHeld) return true;
        return false;
    }

    private HandleSight? Nearest(Vector2 point)
    {
        HandleSight? best = null;
        float bestDistance = float.MaxValue;
        var handles = _sight.Handles();
        for (int i = 0; i < handles.Count; i++)
        {
            float d = Vector2.Distance(handles[i].Point, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = handles[i];
            }
        }
        return best;
    }

    /// <summary>The key whose cap reads <paramref name="label"/>, as a person finds it on the keyboard.</summary>
    private static KeyCode? KeyOf(string label)
    {
        if (string.IsNullOrEmpty(label)) return null;
        foreach (var key in KeyCodes.All)
            if (key.Label() == label) return key;
        return null;
    }
}
