using Core.DISimple;
using Core.Events;
using Core.Gameplay;
using Core.Level;
using Ragbrawl.Engine;

namespace Core.States;

/// <summary>The fighter strikes its opening pose (or jump attack) in slow motion, then hands over to ragdoll control.</summary>
public class PlayerFightState : BaseState<PlayerStates>
{
    public const float DelayBeforeSwitch = 1f;
    public const float AdditionalJumpDelay = 0.333f;
    public const int MaxFightPoses = 10;

    private readonly PlayerData _playerData;
    private readonly PlayerRagdollControllState? _ragdollControl;
    private LevelController? _levelController;
    private int _cinematicPoseId;

    /// <param name="ragdollControl">The state this one hands over to; it is told of an enemy that dies during the pose.</param>
    public PlayerFightState(PlayerData playerData, PlayerRagdollControllState? ragdollControl = null)
    {
        _playerData = playerData;
        _ragdollControl = ragdollControl;
        _onEnemyDie = OnEnemyDie;
    }

    private readonly EventHandler<EnemyDieEvent> _onEnemyDie;

    public override PlayerStates State => PlayerStates.Fight;

    public override void Enter()
    {
        EventAggregator.Subscribe(_onEnemyDie);
        _levelController = ServiceLocator.Resolve<LevelController>();
        var fight = _playerData.FightSystem!;
        fight.MakeSlowMotion(true);
        var level = _levelController!.LevelData;
        if (level is { IsCinematicLevel: true, CinematicAnimationList.Count: > 0 })
        {
            // A scripted level with fewer poses than fights keeps its last pose for the fights beyond.
            var poses = level.CinematicAnimationList;
            fight.FightingPoseCinematic(poses[Math.Min(_cinematicPoseId, poses.Count - 1)]);
            _cinematicPoseId++;
        }
        else
        {
            if (level is { IsCinematicLevel: true }) Log.Error($"Cinematic level {level.LevelNumber} lists no fighter poses");
            fight.FightingPose(Rng.Range(1, MaxFightPoses + 1));
        }
        float delay = fight.IsJumpAttack ? DelayBeforeSwitch + AdditionalJumpDelay : DelayBeforeSwitch;
        stateMachine.SwitchToStateDelayed(PlayerStates.RagdollControl, delay);
    }

    public override void Exit() => EventAggregator.Unsubscribe(_onEnemyDie);

    private void OnEnemyDie(object? sender, EnemyDieEvent data) => _ragdollControl?.CountDeathBeforeControl();
}
