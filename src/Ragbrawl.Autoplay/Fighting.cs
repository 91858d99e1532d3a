using System.Numerics;
using Core.Gameplay;
using Core.PlayerAssamble;
using Ragbrawl.Engine;

namespace Ragbrawl.Autoplay;

/// <summary>
/// The fight, through the limb handles: grab the limb with the best weapon, swing it through the enemy's upper
/// body (following an enemy that stands off until the limb gets there), pull it back and let go; when the fighter
/// is struck, pull back at once and wait a moment. Times are game time, so slow motion slows the swings with the
/// physics that moves the limbs.
/// </summary>
internal sealed class Fighting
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
    /// <summary>Frames over which the finger travels between two aims.</summary>
    public const int MoveFrames = 2;

    // Every weapon the player knows, best first, hands and legs together.
    private static readonly string[] s_bestFirst = ["Hummer3", "Axe1", "Knife2", "Hummer1", "Knife1", "Hummer2", "Claws", "Gun1", "Gun2"];

    private readonly EngineContext _context;
    private readonly Sight _sight;
    private readonly ScriptedPointer _pointer;

    private enum Phase
    {
        Free,
        Swing,
        Back,
        Rest,
    }

    private Phase _phase;
    private float _phaseStart;
    private float _restFor;
    private Vector2 _direction;
    private Vector2 _grabbedAt;
    private float? _lastHealth;
    private Limb? _lastLimb;

    public Fighting(EngineContext context, Sight sight, ScriptedPointer pointer)
    {
        _context = context;
        _sight = sight;
        _pointer = pointer;
    }

    private float Now => _context.Time.GameTime;

    public void Reset()
    {
        _phase = Phase.Free;
        _lastHealth = null;
    }

    public void Look(IReadOnlyList<HandleSight> handles, (LegsParts Legs, HandParts Hands) weapons)
    {
        var health = _sight.FighterHealth;
        bool struck = health is { } h && _lastHealth is { } before && h < before - 1e-4f;
        _lastHealth = health;

        var enemy = NearestEnemy();
        var upper = enemy is null ? default : _sight.UpperBody(enemy);
        if (enemy is null || _sight.ToScreen(upper) is not { } enemyPoint)
        {
            LetGo();
            return;
        }
        float pixelsPerUnit = _sight.PixelsPerUnit(upper);

        if (struck && _phase is Phase.Swing or Phase.Back)
        {
            Retreat(enemyPoint, pixelsPerUnit);
            return;
        }

        switch (_phase)
        {
            case Phase.Free:
                if (!_pointer.IsIdle) return;
                Grab(handles, weapons, enemyPoint);
                break;
            case Phase.Swing:
                if (Now - _phaseStart > SwingTime && (Reaches(handles, enemyPoint, pixelsPerUnit) || Now - _phaseStart > LongestSwing))
                {
                    Enter(Phase.Back);
                    goto case Phase.Back;
                }
                if (_pointer.IsIdle) _pointer.MoveTo(_sight.Clamp(enemyPoint + _direction * Overshoot * pixelsPerUnit), MoveFrames);
                break;
            case Phase.Back:
                if (Now - _phaseStart > BackTime)
                {
                    _pointer.Cancel();
                    _pointer.Release();
                    Rest(RestTime);
                    return;
                }
                if (_pointer.IsIdle) _pointer.MoveTo(_sight.Clamp(_grabbedAt - _direction * 0.3f * pixelsPerUnit), MoveFrames);
                break;
            case Phase.Rest:
                if (Now - _phaseStart > _restFor && _pointer.IsIdle) _phase = Phase.Free;
                break;
        }
    }

    private void Grab(IReadOnlyList<HandleSight> handles, (LegsParts Legs, HandParts Hands) weapons, Vector2 enemyPoint)
    {
        bool legsFirst = PrefersLegs(weapons.Legs, weapons.Hands);
        HandleSight? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < handles.Count; i++)
        {
            var handle = handles[i];
            bool isLeg = handle.Limb is Limb.LeftLeg or Limb.RightLeg;
            // The best weapon's limbs first; of those the one nearer the enemy, and not the same limb twice running.
            float score = Vector2.Distance(handle.Point, enemyPoint);
            if (isLeg != legsFirst) score += 10_000f;
            if (handle.Limb == _lastLimb) score += 150f;
            if (score < bestScore)
            {
                bestScore = score;
                best = handle;
            }
        }
        if (best is not { } grab) return;
        _lastLimb = grab.Limb;
        _grabbedAt = grab.Point;
        var toEnemy = enemyPoint - grab.Point;
        _direction = toEnemy.LengthSquared() > 1f ? Vector2.Normalize(toEnemy) : Vector2.UnitX;
        _pointer.PressAt(grab.Point);
        Enter(Phase.Swing);
    }

    /// <summary>Whether the held limb's handle has come within reach of the enemy's upper body on the screen.</summary>
    private bool Reaches(IReadOnlyList<HandleSight> handles, Vector2 enemyPoint, float pixelsPerUnit)
    {
        for (int i = 0; i < handles.Count; i++)
        {
            if (handles[i].Limb == _lastLimb) return Vector2.Distance(handles[i].Point, enemyPoint) < Reached * pixelsPerUnit;
        }
        return true;
    }

    private void Retreat(Vector2 enemyPoint, float pixelsPerUnit)
    {
        _pointer.Cancel();
        var hips = _sight.FighterPart(BodyParts.Hips) is { } p ? _sight.ToScreen(p) : null;
        var from = hips ?? _grabbedAt;
        var away = from - enemyPoint;
        away = away.LengthSquared() > 1f ? Vector2.Normalize(away) : -Vector2.UnitX;
        _pointer.MoveTo(_sight.Clamp(from + away * 0.8f * pixelsPerUnit), MoveFrames);
        _pointer.Release();
        Rest(RestAfterStruck);
    }

    private void LetGo()
    {
        if (_pointer.IsHeld)
        {
            _pointer.Cancel();
            _pointer.Release();
        }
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

    /// <summary>The live enemy nearest the fighter along the fight.</summary>
    private EnemyData? NearestEnemy()
    {
        var fighter = _sight.FighterPart(BodyParts.Hips) ?? _sight.Fighter?.transform.position ?? Vector3.Zero;
        EnemyData? nearest = null;
        float best = float.MaxValue;
        var enemies = _sight.LiveEnemies();
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            float d = Math.Abs(_sight.UpperBody(e).X - fighter.X);
            if (d < best)
            {
                best = d;
                nearest = e;
            }
        }
        return nearest;
    }
}
