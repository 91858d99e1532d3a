using System.Numerics;
using Core.Replay;
using Ragbrawl.Engine;

namespace Ragbrawl.Autoplay;

/// <summary>
/// The built-in player meets a replay. It knows one by the REPLAY tag on the screen, and then does nothing else:
/// it either watches to the end or, after a moment, taps the screen to skip, as people do. It chooses with random
/// numbers of its own, and keeps the player's clock: real time less the frames a replay held, so every wait the
/// player counts elsewhere (its reactions) comes out the same to the frame whether replays show or not.
/// </summary>
internal sealed class ReplayWatch
{
    private readonly EngineContext _context;
    private readonly ScriptedPointer _pointer;
    private readonly AutoplaySettings _settings;
    private readonly Random _random;
    private ReplayOverlay? _overlay;
    private bool _watching;
    private bool _skip;
    private bool _tapped;
    private float _since;
    private float _wait;
    private double _clock;
    private bool _onScreenBefore;

    public ReplayWatch(EngineContext context, ScriptedPointer pointer, AutoplaySettings settings)
    {
        _context = context;
        _pointer = pointer;
        _settings = settings;
        _random = new Random(unchecked(settings.Seed * 7919 + 0x5EED));
        _clock = context.Time.RealTimeExact;
    }

    /// <summary>The player's clock: real seconds, without the frames a replay held still.</summary>
    public float Now => (float)_clock;

    /// <summary>Replays seen so far, and how many of them the player skipped.</summary>
    public int Seen { get; private set; }
    public int Skipped { get; private set; }

    /// <summary>
    /// Once a frame, before the player does anything: moves its clock on, and answers a replay on the screen. True while one is
    /// there: the player looks at nothing else.
    /// </summary>
    public bool Look()
    {
        // A frame that follows one showing a replay was held still by it (and is not there without replays).
        if (!_onScreenBefore) _clock += _context.Time.UnscaledDeltaTime;
        bool onScreen = ReplayOnScreen();
        _onScreenBefore = onScreen;
        if (!onScreen)
        {
            _watching = false;
            return false;
        }
        float now = _context.Time.RealTime;
        if (!_watching)
        {
            _watching = true;
            _tapped = false;
            _since = now;
            _skip = _random.Next(2) == 0;
            _wait = _settings.ReactionTime + (float)_random.NextDouble() * 1.5f;
            Seen++;
        }
        if (_skip && !_tapped && now - _since >= _wait && _pointer.IsIdle)
        {
            _pointer.Tap(new Vector2(_context.ScreenWidth * 0.5f, _context.ScreenHeight * 0.5f));
            _tapped = true;
            Skipped++;
        }
        return true;
    }

    private bool ReplayOnScreen()
    {
        if (_overlay is null || _overlay.IsDestroyed) _overlay = _context.Scene.FindObjectOfType<ReplayOverlay>(includeInactive: true);
        var tag = _overlay?.Tag;
        return tag is not null && tag.gameObject.activeInHierarchy && tag.isActiveAndEnabled && _overlay!.Canvas is { isActiveAndEnabled: true } &&
               tag.text == ReplayOverlay.TagText;
    }
}
