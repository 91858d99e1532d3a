using System.Numerics;
using Core.Gameplay;
using Core.PlayerAssamble;
using Core.UI;
using Ragbrawl.Engine;

namespace Ragbrawl.Autoplay;

/// <summary>
/// The fight, through the limb handles, as both the quick and the human-paced player decide it: grab the limb
/// with the best weapon, swing it through the enemy's upper body (following an enemy that stands off until the
/// limb gets there), pull it back and let go; when the fighter is struck, pull back and wait a moment; when the
/// enemy winds up a blow, strike at once if the strike can land before the blow, else pull the limbs back out of
/// its way until the blow is over. The phases' times are game time, so slow motion slows the swings with the
/// physics that moves the limbs; what the hand does and how soon it answers is the hand's (<see cref="IHand"/>).
/// </summary>
internal sealed class Fighting : IFightStrategy
{
    /// <summary>How far past the enemy's upper body the swing aims, in world units: a blow goes through, not to.</summary>
    public const float Overshoot = 0.9f;
    public const float SwingTime = 0.55f;
    /// <summary>A swing that has not reached the enemy goes on this long: an enemy standing off is followed in.</summary>
    public const float LongestSwing = 1.2f;
    /// <summary>How near the enemy's upper body, in world units, the held limb must have come for a swing to end.</summary>
    public const float Reached = 0.7f;
    public const float BackTime = 0.25f;
    public const float RestTime = 0.12f;
    public const float RestAfterStruck = 0.5f;

    /// <summary>Real seconds a dragged limb takes to follow the pointer onto its aim, on top of the hand's move.</summary>
    public const float LimbLag = 0.25f;
    /// <summary>How far beyond the fighter's hips, away from the enemy, a guard or a retreat pulls, in world units.</summary>
    public const float PullAway = 0.8f;

    // Every weapon the player knows, best first, hands and legs together.
    private static readonly string[] s_bestFirst =
        ["Hummer3", "Axe1", "Sword1", "Knife2", "Mace1", "Hummer1", "Anvil1", "Knife1", "Spikes1", "Hummer2", "Claws", "Gun1", "Gun2"];

    private readonly EngineContext _context;
    private readonly Sight _sight;
    private readonly FightEyes _eyes;
    private readonly IHand _hand;

    internal enum Phase
    {
        Free,
        /// <summary>The hand is on its way to the chosen handle.</summary>
        Reach,
        Swing,
        Back,
        Rest,
        /// <summary>Limbs pulled back out of a wound-up blow's way until it is over.</summary>
        Guard,
    }

    /// <summary>How the player answered a wind-up.</summary>
    internal enum WindUpAnswer
    {
        Strike,
        Guard,
    }

    private Phase _phase;
    private float _phaseStart;
    private float _restFor;
    private Vector2 _direction;
    private Vector2 _grabbedAt;
    private float _handleSize = 100f;
    private float? _lastHealth;
    private Limb? _lastLimb;
    private float? _struckAt;
    private float? _cueSince;
    private float? _cueGoneAt;
    private bool _cueAnswered;

    // The nearest enemy and its upper body as this look's Watch found them: Look comes next in the same look, and
    // the scene walk behind them is not made twice.
    private EnemyReading? _enemy;
    private Vector3 _enemyUpper;

    /// <param name="eyes">What the player takes in of the fight: the whole level, or only what the screen shows.</param>
    public Fighting(EngineContext context, Sight sight, FightEyes eyes, IHand hand)
    {
        _context = context;
        _sight = sight;
        _eyes = eyes;
        _hand = hand;
    }

    internal Phase CurrentPhase => _phase;

    /// <summary>Raised with the answer to each wind-up, when the player has noticed it.</summary>
    internal event Action<WindUpAnswer>? OnWindUpAnswered;

    private float Now => _context.Time.GameTime;

    // Real time less the frames a replay held.
    private float RealNow => _context.Time.PlayTime;

    // The cue's sighting is kept (it is watched with the handles down too); its answer is given again once the
    // handles are back.
    public void Reset()
    {
        _phase = Phase.Free;
        _lastHealth = null;
        _struckAt = null;
        _cueAnswered = false;
    }

    public void Look(IReadOnlyList<HandleSight> handles, (LegsParts Legs, HandParts Hands) weapons)
    {
        var health = _eyes.FighterHealth;
        if (health is { } h && _lastHealth is { } before && h < before - 1e-4f) _struckAt ??= RealNow;
        _lastHealth = health;

        var enemy = _enemy;
        var upper = _enemyUpper;
        if (enemy is not { } seen || _sight.ToScreen(upper) is not { } enemyPoint)
        {
            _struckAt = null;
            LetGo();
            return;
        }
        float pixelsPerUnit = _sight.PixelsPerUnit(upper);
        float enemySize = _sight.UpperBodySize(seen);

        if (_struckAt is { } struckAt && RealNow - struckAt >= _hand.FeelHitDelay - 1e-4f)
        {
            _struckAt = null;
            if (_phase is Phase.Swing or Phase.Back or Phase.Guard)
            {
                Retreat(enemyPoint, pixelsPerUnit);
                return;
            }
        }

        if (WatchWindUp(handles, weapons, enemyPoint, enemySize)) return;

        // A press that found no handle, or a hold the game dropped: no ring is lit under a finger that is down.
        // (A press that found a neighbouring handle on top holds that one, and the swing goes on with it.)
        if (_phase is Phase.Swing or Phase.Back or Phase.Guard && _hand.IsDown && !AnyHeld(handles))
        {
            _hand.Release();
            _phase = Phase.Free;
            return;
        }

        switch (_phase)
        {
            case Phase.Free:
                if (!_hand.Ready) return;
                if (!Grab(handles, weapons, enemyPoint)) return;
                Enter(Phase.Reach);
                goto case Phase.Reach;
            case Phase.Reach:
                if (Held(handles) is null)
                {
                    LetGo();
                    return;
                }
                if (_hand.Pressed) Enter(Phase.Swing);
                break;
            case Phase.Swing:
                if (Now - _phaseStart > SwingTime && (Reaches(handles, enemyPoint, pixelsPerUnit) || Now - _phaseStart > LongestSwing))
                {
                    Enter(Phase.Back);
                    goto case Phase.Back;
                }
                if (_hand.Ready) _hand.DragTo(_sight.Clamp(enemyPoint + _direction * Overshoot * pixelsPerUnit), enemySize);
                break;
            case Phase.Back:
                if (Now - _phaseStart > BackTime)
                {
                    _hand.Release();
                    Rest(RestTime);
                    return;
                }
                if (_hand.Ready) _hand.DragTo(_sight.Clamp(_grabbedAt - _direction * 0.3f * pixelsPerUnit), _handleSize);
                break;
            case Phase.Rest:
                if (Now - _phaseStart > _restFor && _hand.Ready) _phase = Phase.Free;
                break;
            case Phase.Guard:
                Guard(handles, weapons, enemyPoint, pixelsPerUnit);
                break;
        }
    }

    /// <summary>
    /// Every look on the game screen, handles up or not: keeps when the nearest enemy's wind-up cue came into
    /// sight, and when it went (noticed, like everything, a notice delay after it goes).
    /// </summary>
    public void Watch()
    {
        var enemy = _enemy = _eyes.NearestEnemy(out _enemyUpper);
        if (enemy is { WindUpShown: true })
        {
            _cueGoneAt = null;
            _cueSince ??= RealNow;
            return;
        }
        if (_cueSince is null) return;
        _cueGoneAt ??= RealNow;
        if (RealNow - _cueGoneAt.Value < _hand.NoticeDelay - 1e-4f) return;
        _cueSince = null;
        _cueGoneAt = null;
        _cueAnswered = false;
    }

    /// <summary>
    /// Answers a wind-up once it has been noticed; a guard lasts until the cue has been seen to go. True when the
    /// look is spent on it.
    /// </summary>
    private bool WatchWindUp(IReadOnlyList<HandleSight> handles, (LegsParts Legs, HandParts Hands) weapons, Vector2 enemyPoint, float enemySize)
    {
        if (_cueSince is { } since && _cueGoneAt is null)
        {
            float seenFor = RealNow - since;
            if (_cueAnswered || seenFor < _hand.NoticeDelay - 1e-4f) return false;
            _cueAnswered = true;
            // A winding-up enemy is open: strike through it, whatever is left of the wind-up (pulling a limb back
            // leaves the body where the blow lands, and towing it clear takes longer than any wind-up). Only a
            // fighter with no handle to take guards.
            var answer = TimeToLand(handles, weapons, enemyPoint, enemySize) < float.MaxValue ? WindUpAnswer.Strike : WindUpAnswer.Guard;
            OnWindUpAnswered?.Invoke(answer);
            if (answer == WindUpAnswer.Guard)
            {
                Enter(Phase.Guard);
                return false;
            }
            // A strike: whatever was winding down (a pull back, a rest) gives way to a blow now.
            if (_phase is Phase.Back or Phase.Rest)
            {
                if (_hand.IsDown) _hand.Release();
                _phase = Phase.Free;
            }
            return false;
        }
        if (_phase == Phase.Guard && _cueSince is null)
        {
            _hand.Release();
            Rest(RestTime);
            return true;
        }
        return false;
    }

    /// <summary>Real seconds until a blow could land from here: reach a handle if none is held, swing it into the enemy, and the limb's lag.</summary>
    private float TimeToLand(IReadOnlyList<HandleSight> handles, (LegsParts Legs, HandParts Hands) weapons, Vector2 enemyPoint, float enemySize)
    {
        if (_phase == Phase.Swing && _hand.IsDown && Held(handles) is { } held)
            return _hand.MoveTime(Vector2.Distance(held.Point, enemyPoint), enemySize) + LimbLag;
        if (Choose(handles, weapons, enemyPoint) is not { } grab) return float.MaxValue;
        return _hand.MoveTime(Vector2.Distance(_hand.Position, grab.Point), grab.Size) +
               _hand.MoveTime(Vector2.Distance(grab.Point, enemyPoint), enemySize) + LimbLag;
    }

    /// <summary>Holds a limb pulled toward the fighter's far side, away from the enemy; takes one first if none is held.</summary>
    private void Guard(IReadOnlyList<HandleSight> handles, (LegsParts Legs, HandParts Hands) weapons, Vector2 enemyPoint, float pixelsPerUnit)
    {
        if (!_hand.Ready) return;
        if (!_hand.IsDown || !AnyHeld(handles))
        {
            if (!_hand.Pressed) return;
            Grab(handles, weapons, enemyPoint);
            return;
        }
        _hand.DragTo(AwayPoint(enemyPoint, pixelsPerUnit), _handleSize);
    }

    private bool Grab(IReadOnlyList<HandleSight> handles, (LegsParts Legs, HandParts Hands) weapons, Vector2 enemyPoint)
    {
        if (Choose(handles, weapons, enemyPoint) is not { } grab) return false;
        _lastLimb = grab.Limb;
        _grabbedAt = grab.Point;
        _handleSize = grab.Size;
        var toEnemy = enemyPoint - grab.Point;
        _direction = toEnemy.LengthSquared() > 1f ? Vector2.Normalize(toEnemy) : Vector2.UnitX;
        _hand.Grab(grab.Point, grab.Size);
        return true;
    }

    /// <summary>The handle to take: the best weapon's limbs first; of those the one nearer the enemy, and not the same limb twice running.</summary>
    private HandleSight? Choose(IReadOnlyList<HandleSight> handles, (LegsParts Legs, HandParts Hands) weapons, Vector2 enemyPoint)
    {
        bool legsFirst = PrefersLegs(weapons.Legs, weapons.Hands);
        HandleSight? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < handles.Count; i++)
        {
            var handle = handles[i];
            bool isLeg = handle.Limb is Limb.LeftLeg or Limb.RightLeg;
            float score = Vector2.Distance(handle.Point, enemyPoint);
            if (isLeg != legsFirst) score += 10_000f;
            if (handle.Limb == _lastLimb) score += 150f;
            if (score < bestScore)
            {
                bestScore = score;
                best = handle;
            }
        }
        return best;
    }

    /// <summary>The handle of the limb last taken, if it is on the screen.</summary>
    private HandleSight? Held(IReadOnlyList<HandleSight> handles)
    {
        for (int i = 0; i < handles.Count; i++)
            if (handles[i].Limb == _lastLimb) return handles[i];
        return null;
    }

    private static bool AnyHeld(IReadOnlyList<HandleSight> handles)
    {
        for (int i = 0; i < handles.Count; i++)
            if (handles[i].IsHeld) return true;
        return false;
    }

    /// <summary>Whether the held limb's handle has come within reach of the enemy's upper body on the screen.</summary>
    private bool Reaches(IReadOnlyList<HandleSight> handles, Vector2 enemyPoint, float pixelsPerUnit)
    {
        return Held(handles) is not { } held || Vector2.Distance(held.Point, enemyPoint) < Reached * pixelsPerUnit;
    }

    private void Retreat(Vector2 enemyPoint, float pixelsPerUnit)
    {
        _hand.Fling(AwayPoint(enemyPoint, pixelsPerUnit), _handleSize);
        Rest(RestAfterStruck);
    }

    /// <summary>A point beyond the fighter's hips on the side away from the enemy.</summary>
    private Vector2 AwayPoint(Vector2 enemyPoint, float pixelsPerUnit)
    {
        var from = _eyes.FighterPoint ?? _grabbedAt;
        var away = from - enemyPoint;
        away = away.LengthSquared() > 1f ? Vector2.Normalize(away) : -Vector2.UnitX;
        return _sight.Clamp(from + away * PullAway * pixelsPerUnit);
    }

    private void LetGo()
    {
        _hand.LetGo();
        if (_phase != Phase.Rest) _phase = Phase.Free;
    }

    private void Rest(float seconds)
    {
        _restFor = seconds;
        Enter(Phase.Rest);
    }

    private void Enter(Phase phase)
    {
        _phase = phase;
        _phaseStart = Now;
    }

    /// <summary>Whether the leg weapon is the better of the two.</summary>
    public static bool PrefersLegs(LegsParts legs, HandParts hands) => Rank(legs) < Rank(hands);

    private static int Rank(string weapon) => Array.IndexOf(s_bestFirst, weapon) is var i and >= 0 ? i : int.MaxValue;

    // By name, looked up once per weapon: a name made at every grab is garbage the fight does not need.
    private static readonly Dictionary<LegsParts, int> s_legRanks = Enum.GetValues<LegsParts>().ToDictionary(p => p, p => Rank(p.ToString()));
    private static readonly Dictionary<HandParts, int> s_handRanks = Enum.GetValues<HandParts>().ToDictionary(p => p, p => Rank(p.ToString()));

    private static int Rank(LegsParts part) => s_legRanks.TryGetValue(part, out int r) ? r : Rank(part.ToString());

    private static int Rank(HandParts part) => s_handRanks.TryGetValue(part, out int r) ? r : Rank(part.ToString());
}
