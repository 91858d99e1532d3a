using System.Numerics;
using Core.UI;
using Ragbrawl.Engine;

namespace Ragbrawl.Autoplay;

/// <summary>
/// The built-in player meets a replay of the finishing blow. It knows one by the REPLAY tag on the screen, and then
/// does nothing else: it either watches to the end or, after a moment, taps the screen where its finger is to skip,
/// as people do. It chooses with random numbers of its own, and waits on real time (the player's own clock stands
/// still with the game's). The tap goes straight to the pointer, not through the hand: the hand's place, pace and
/// scatter stay as they were, so every kind of player plays on exactly as it would have without the replay. A
/// finger still down is not lifted for it: that replay is watched to the end.
/// </summary>
public sealed class ReplayWatch
{
    /// <summary>Longest extra wait before a skip, on top of the hand's notice delay, in real seconds.</summary>
    public const float LongestExtraWait = 1.5f;

    private readonly EngineContext _context;
    private readonly ScriptedPointer _pointer;
    private readonly IHand _hand;
    private readonly Random _random;
    private readonly ScreenReadout _readout;
    private readonly ScriptedKeyboard? _keys;
    private bool _watching;
    private bool _skip;
    private bool _tapped;
    private float _since;
    private float _wait;

    /// <param name="random">The player's own stream for these choices, apart from every other.</param>
    /// <param name="keys">A player of the keys alone skips with Esc on these instead of a tap.</param>
    public ReplayWatch(EngineContext context, ScreenReadout readout, ScriptedPointer pointer, IHand hand, Random random, ScriptedKeyboard? keys = null)
    {
        _keys = keys;
        _context = context;
        _readout = readout;
        _pointer = pointer;
        _hand = hand;
        _random = random;
    }

    /// <summary>Replays seen so far, and how many of them the player skipped.</summary>
    public int Seen { get; private set; }

    public int Skipped { get; private set; }

    /// <summary>Once a look, before the player does anything else: answers a replay on the screen. True while one is there.</summary>
    public bool Look()
    {
        if (!ReplayOnScreen())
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
            _wait = _hand.NoticeDelay + (float)_random.NextDouble() * LongestExtraWait;
            Seen++;
        }
        if (_skip && !_tapped && now - _since >= _wait && _keys is { } keys)
        {
            keys.Tap(KeyCode.Escape);
            _tapped = true;
            Skipped++;
        }
        if (_skip && !_tapped && now - _since >= _wait && _pointer.IsIdle && !_pointer.IsHeld)
        {
            _pointer.Tap(TapPoint());
            _tapped = true;
            Skipped++;
        }
        return true;
    }

    // Where the finger rests, so the pointer stays where the hand left it; the middle of the screen if it never came on it.
    private Vector2 TapPoint()
    {
        var at = _pointer.Position;
        float w = _context.ScreenWidth, h = _context.ScreenHeight;
        return at.X >= 1f && at.Y >= 1f && at.X <= w - 1f && at.Y <= h - 1f ? at : new Vector2(w * 0.5f, h * 0.5f);
    }

    private bool ReplayOnScreen() => _readout.ReplayShown;
}
