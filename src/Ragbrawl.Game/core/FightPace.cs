using Core.DISimple;
using Core.Level;
using Ragbrawl.Engine;

namespace Core.Gameplay;

/// <summary>
/// When an enemy may show a blow coming and when it may let one go, beyond its own wind-up: a wind-up begins only
/// while the drag handles are up, so all of it is the player's to answer (not while the fighter strikes its
/// opening pose, runs in, or is down after a blow), and after a knock-down not before the first-move time has
/// passed again since the handles came back; a blow goes never in the first second after the handles appear
/// (the player has the first move), never while they are down, and not while the level-1 tutorial asks the enemy
/// to wait in guard. One per run.
/// </summary>
public sealed class FightPace
{
    /// <summary>Real seconds from the handles appearing to the first moment a blow may be let go.</summary>
    public const float FirstMove = 1.0f;

    /// <summary>The same where one blow decides each fight (a level of several enemies): the player's move is worth more.</summary>
    public const float OneHitFirstMove = 1.5f;

    /// <summary>Whether one blow decides each fight of the level being fought, as of the handles' last showing.</summary>
    public bool OneHit { get; private set; }

    private float FirstMoveNow => OneHit ? OneHitFirstMove : FirstMove;

    /// <summary>The pace of the current run.</summary>
    public static FightPace Current => EngineContext.Current.Get<FightPace>();

    /// <summary>Whether the drag handles are on screen.</summary>
    public bool HandlesUp { get; private set; }

    /// <summary>Real time the handles last appeared.</summary>
    public float HandlesUpSince { get; private set; } = float.PositiveInfinity;

    /// <summary>Set by the tutorial: enemies stay in guard and wind nothing up.</summary>
    public bool HoldInGuard { get; set; }

    /// <summary>Whether the handles' last showing was their return to a fighter back on its feet after a blow.</summary>
    public bool BackFromKnockDown { get; private set; }

    /// <summary>The handles appear for an exchange: a wind-up may begin at once.</summary>
    public void HandlesShown(float realTime) => Show(realTime, backFromKnockDown: false);

    /// <summary>The handles come back after a knock-down: the player gets the first move before any wind-up.</summary>
    public void HandlesBack(float realTime) => Show(realTime, backFromKnockDown: true);

    /// <summary>
    /// The fighter is knocked down: the handles go, and their next showing is its return, whatever brings them back
    /// (getting up, or a new exchange begun while it lay, after a blow it traded struck the enemy down too).
    /// </summary>
    public void HandlesDown()
    {
        _down = true;
        HandlesHidden();
    }

    // Knocked down since the handles last showed.
    private bool _down;

    private void Show(float realTime, bool backFromKnockDown)
    {
        backFromKnockDown |= _down;
        _down = false;
        HandlesUp = true;
        HandlesUpSince = realTime;
        BackFromKnockDown = backFromKnockDown;
        OneHit = ServiceLocator.TryResolve<LevelController>(out var levels) && levels.EnemiesCount > 1;
    }

    public void HandlesHidden() => HandlesUp = false;

    /// <summary>
    /// Whether an enemy may begin to wind a blow up now: the player has the handles to answer it with, and after a
    /// knock-down the first move has been theirs.
    /// </summary>
    public bool MayWindUp(float realTime) => HandlesUp && (!BackFromKnockDown || realTime - HandlesUpSince >= FirstMoveNow);

    /// <summary>Whether a blow wound up and shown long enough may go now.</summary>
    public bool MayRelease(float realTime) => !HoldInGuard && HandlesUp && realTime - HandlesUpSince >= FirstMoveNow;
}
