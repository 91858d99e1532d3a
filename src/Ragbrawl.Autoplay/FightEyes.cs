using System.Numerics;
using Core.Gameplay;
using Core.UI;

namespace Ragbrawl.Autoplay;

/// <summary>
/// What a fighting player takes in of the fight at each look: the fighter's health, where the fighter is, and the
/// enemy it faces with that enemy's upper body. A model's eyes take in the whole level as the readout gives it. A
/// person's take in only what is drawn on the screen: an enemy or a fighter off the screen is not there for them,
/// the nearer enemy is the one drawn nearer, and a health bar says something only while it is shown.
/// </summary>
internal sealed class FightEyes
{
    private readonly Sight _sight;

    public FightEyes(Sight sight, bool asAPerson)
    {
        _sight = sight;
        AsAPerson = asAPerson;
    }

    /// <summary>Whether these are a person's eyes: only what the screen shows.</summary>
    public bool AsAPerson { get; }

    /// <summary>The fill of the fighter's health bar (1 full); for a person only while the bar is shown.</summary>
    public float? FighterHealth =>
        _sight.Readout.FighterHealth is not { } bar ? null : AsAPerson && !bar.Shown ? null : bar.Fill;

    /// <summary>Where the fighter's body (its hips) is drawn on the screen; for a person only when that is on it.</summary>
    public Vector2? FighterPoint
    {
        get
        {
            if (_sight.FighterPart(BodyParts.Hips) is not { } hips || _sight.ToScreen(hips) is not { } point) return null;
            return AsAPerson && !_sight.OnScreen(point) ? null : point;
        }
    }

    /// <summary>
    /// The standing enemy nearest the fighter along the fight, and its upper body in the world (none: default). A
    /// model measures along the level's x axis whether or not either is on the screen; a person across the screen
    /// from the fighter's drawn body, among the enemies whose upper body is drawn on it. For a person an enemy whose
    /// bar is hidden (a fight decided by one blow, or one just struck) counts as standing: nothing drawn says otherwise.
    /// </summary>
    public EnemyReading? NearestEnemy(out Vector3 upper)
    {
        upper = default;
        float fighterX;
        if (!AsAPerson) fighterX = (_sight.FighterPart(BodyParts.Hips) ?? _sight.Fighter?.position ?? Vector3.Zero).X;
        else if (FighterPoint is { } drawn) fighterX = drawn.X;
        else return null;
        EnemyReading? nearest = null;
        float best = float.MaxValue;
        var enemies = AsAPerson ? _sight.Readout.Enemies() : _sight.LiveEnemies();
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (AsAPerson && e.Health is { Shown: true, Fill: <= 0f }) continue;
            var at = _sight.UpperBody(e);
            float x = at.X;
            if (AsAPerson)
            {
                if (_sight.ToScreen(at) is not { } point || !_sight.OnScreen(point)) continue;
                x = point.X;
            }
            float d = Math.Abs(x - fighterX);
            if (d < best)
            {
                best = d;
                nearest = e;
                upper = at;
            }
        }
        return nearest;
    }
}
