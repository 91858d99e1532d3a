using System.Numerics;
using Core.Gameplay;
using Core.PlayerAssamble;
using Ragbrawl.Engine;

namespace Ragbrawl.Autoplay;

/// <summary>
/// A player who does not aim: every 0.3 to 1 s of real time it picks a random handle and a random point of the
/// screen and drags the one toward the other. It is the floor that skill is measured against. The hand carries
/// the plans out at its own pace; a plan it cannot start yet waits for it.
/// </summary>
internal sealed class RandomFighting : IFightStrategy
{
    public const float ShortestAim = 0.3f;
    public const float LongestAim = 1.0f;

    private readonly EngineContext _context;
    private readonly Sight _sight;
    private readonly IHand _hand;
    private readonly Random _random;

    private float _nextAimAt = float.NegativeInfinity;
    private Limb? _limb;
    private Vector2 _point;
    private float _handleSize = 100f;
    private bool _grabPending;
    private bool _dragPending;

    /// <param name="random">The player's own stream of choices, apart from the game's and from the hand's.</param>
    public RandomFighting(EngineContext context, Sight sight, IHand hand, Random random)
    {
        _context = context;
        _sight = sight;
        _hand = hand;
        _random = random;
    }

    /// <summary>Raised at each new aim with its real time, the limb and the point.</summary>
    public event Action<float, Limb, Vector2>? OnAim;

    // Real time less the frames a replay held.
    private float Now => _context.Time.PlayTime;

    public void Reset()
    {
        _nextAimAt = float.NegativeInfinity;
        _limb = null;
        _grabPending = _dragPending = false;
    }

    // It does not watch the enemy.
    public void Watch()
    {
    }

    public void Look(IReadOnlyList<HandleSight> handles, (LegsParts Legs, HandParts Hands) weapons)
    {
        if (handles.Count == 0) return;
        if (Now >= _nextAimAt - 1e-4f) Aim(handles);

        if (_grabPending && _hand.Ready && Find(handles, _limb) is { } handle)
        {
            _hand.Grab(handle.Point, handle.Size);
            _grabPending = false;
            _dragPending = true;
            return;
        }
        if (_dragPending && !_grabPending && _hand.Ready && _hand.Pressed && _hand.IsDown)
        {
            _hand.DragTo(_point, _handleSize);
            _dragPending = false;
        }
    }

    private void Aim(IReadOnlyList<HandleSight> handles)
    {
        var handle = handles[_random.Next(handles.Count)];
        _point = _sight.Clamp(new Vector2(_random.NextSingle() * _sight.ScreenWidth, _random.NextSingle() * _sight.ScreenHeight));
        _handleSize = handle.Size;
        // The same handle, still held: only the aim changes. Another: let go, reach for it, then drag.
        bool same = handle.Limb == _limb && _hand.IsDown && !_grabPending;
        _limb = handle.Limb;
        _grabPending = !same;
        _dragPending = true;
        _nextAimAt = Now + ShortestAim + _random.NextSingle() * (LongestAim - ShortestAim);
        OnAim?.Invoke(Now, handle.Limb, _point);
    }

    private static HandleSight? Find(IReadOnlyList<HandleSight> handles, Limb? limb)
    {
        for (int i = 0; i < handles.Count; i++)
            if (handles[i].Limb == limb) return handles[i];
        return null;
    }
}
