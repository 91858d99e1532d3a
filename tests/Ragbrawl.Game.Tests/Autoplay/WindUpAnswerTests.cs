using System.Numerics;
using Core.Gameplay;
using Ragbrawl.Autoplay;
using Ragbrawl.Engine;
using Ragbrawl.Game.Tests.Fighter;

namespace Ragbrawl.Game.Tests.Autoplay;

/// <summary>
/// How the players answer an enemy's wind-up, on the small level's still stand-in enemy with a "!" mark over its
/// head that the test raises and lowers: a player who can land a blow before the wind-up is over strikes, one who
/// cannot pulls its limbs back until the blow is over, and a mark out of sight is no cue.
/// </summary>
public sealed class WindUpAnswerTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly TestHost _host = new(frameTime: Frame);
    private readonly FighterRig _rig;
    private readonly EnemyData _enemy;
    private readonly GameObject _mark;
    private readonly List<(float At, Fighting.WindUpAnswer Answer)> _answers = new();

    public WindUpAnswerTests()
    {
        // A landscape screen: the small scene's camera keeps the fighter in the middle, and the enemy must be in view.
        _host.Context.ScreenWidth = 960;
        _rig = new FighterRig(_host);
        _enemy = _rig.ZoneEnemy(PlayerScanSystem.FightZoneTag);
        _mark = new GameObject(global::Core.UI.ScreenReadout.WindUpMarkName, _enemy.transform);
        _mark.transform.localPosition = new Vector3(0f, 2.2f, 0f);
        _mark.SetActive(false);
    }

    public void Dispose() => _host.Dispose();

    private float Now => _host.Context.Time.RealTime;

    private AutoPlayer Player(PlayerKind kind)
    {
        var player = new AutoPlayer(_host.Context, new AutoplaySettings { Player = kind, Seed = 3 });
        ((Fighting)player.Fight).OnWindUpAnswered += a => _answers.Add((Now, a));
        _host.Host.RunUntil(() => _rig.Panel.activeSelf, 20f, "the handles");
        return player;
    }

    private Vector2 Screen(Vector3 world) => _rig.ScreenPoint(world);

    private Vector2 Pointer => _host.Context.Get<InputState>().PointerPosition;

    // The quick player, already in its fight, swings within 0.6 s; the human-paced one, from the handles coming
    // up, within 2 s: both once they have noticed the cue, and each answers once.
    [Theory]
    [InlineData(PlayerKind.Quick, 1.5f, 0.6f)]
    [InlineData(PlayerKind.Human, 0f, 2f)]
    public void BothPlayersStrikeThroughAWindUpOnceTheyHaveNoticedIt(PlayerKind kind, float settle, float swingWithin)
    {
        var player = Player(kind);
        _host.Host.RunFor(settle);
        float raised = Now;
        _mark.SetActive(true);

        _host.Host.RunUntil(() => _answers.Count > 0, 2f, "an answer");
        var (at, answer) = _answers[0];
        Assert.Equal(Fighting.WindUpAnswer.Strike, answer);
        Assert.InRange(at - raised, player.Hand.NoticeDelay - 1e-3f, player.Hand.NoticeDelay + Frame + 1e-3f);

        // The limb goes into the enemy while it winds up.
        var enemyX = Screen(_enemy.transform.position + new Vector3(0f, 1.2f, 0f)).X;
        bool struck = false;
        for (int i = 0; i < swingWithin / Frame && !struck; i++)
        {
            _host.Host.RunFrame();
            struck = Pointer.X >= enemyX;
        }
        Assert.True(struck, "the pointer never went into the enemy during its wind-up");
        Assert.Single(_answers);
    }

    [Theory]
    [InlineData(PlayerKind.Quick, false)]
    [InlineData(PlayerKind.Human, false)]
    [InlineData(PlayerKind.Quick, true)]
    public void AMarkThatIsNotOnTheScreenIsNoCue(PlayerKind kind, bool upButOutOfView)
    {
        Player(kind);
        if (upButOutOfView)
        {
            _mark.transform.localPosition = new Vector3(0f, 60f, 0f);
            _mark.SetActive(true);
        }
        else
        {
            // Under an inactive parent it is not on the screen either.
            var holder = new GameObject("Hidden", _enemy.transform);
            holder.SetActive(false);
            _mark.transform.SetParent(holder.transform);
            _mark.SetActive(true);
        }

        _host.Host.RunFor(3f);

        Assert.Empty(_answers);
    }
}
