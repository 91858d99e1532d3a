using System.Globalization;
using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Engine.Tweens;

namespace Core.Gameplay;

/// <summary>
/// The fighter's fight presentation: opening poses, jump attacks, the victory, death and landing animations,
/// and the game's slow motion, made by easing the global time scale and the physics step together.
/// </summary>
public class PlayerFightSystem : Behaviour
{
    public const float SlowMoScale = 0.5f;
    public const float NormalTimeScale = 1f;
    public const float StartFixedTime = 0.02f;
    public const float ChangeTimeScaleDuration = 1f;
    public const float ChangeFixedTimeDuration = 1f;
    public const string FightPoseName = "Pose";
    public const string JumpAttackNumberParam = "JumpAttackNumber";
    public const string JumpTriggerName = "Jump";
    public const float JumpHeight = 1f;
    public const float JumpDistance = 1f;
    public const float JumpDuration = 1f;
    public const string VictoryTriggerName = "Victory";
    public const string DeathTriggerName = "Death";
    public const string FallTriggerName = "Landing";

    /// <summary>The animator it plays the fight on.</summary>
    public sealed record Wiring
    {
        public Animator Animator { get; init; } = null!;
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Animator _animator => Wired.Animator;

    private bool _slowMotionRequested;

    /// <summary>Whether the fight now starting came from a jump fight zone.</summary>
    public bool IsJumpAttack { get; set; }

    /// <summary>
    /// Eases the time scale to 0.5 and the physics step to 0.01 s (true), or back to 1 and 0.02 s (false), both
    /// over 1 s of game time. At either end the physics runs 50 steps per real second.
    /// </summary>
    public void MakeSlowMotion(bool value)
    {
        _slowMotionRequested = value;
        float scale = value ? SlowMoScale : NormalTimeScale;
        float step = value ? StartFixedTime * SlowMoScale : StartFixedTime;
        // Its own layer of the clock: a hit-stop or a pause running meanwhile is not where the ease starts from.
        SlowMotion.Of(EngineContext.Current).EaseTo(scale, ChangeTimeScaleDuration, step, ChangeFixedTimeDuration);
    }

    public void FightingPose(int poseNumber) => StrikePose(poseNumber);

    public void FightingPoseCinematic(int cinematicPose) => StrikePose(cinematicPose);

    public void VictoryAnimation() => _animator.SetTrigger(VictoryTriggerName);

    public void DieAnimation() => _animator.SetTrigger(DeathTriggerName);

    public void JumpDown() => _animator.SetTrigger(FallTriggerName);

    protected override void OnDestroy()
    {
        // A fighter that goes while slowed down must not leave the next level in slow motion.
        if (!_slowMotionRequested) return;
        SlowMotion.Of(EngineContext.Current).StopAt(NormalTimeScale, StartFixedTime);
    }

    private void StrikePose(int number)
    {
        if (IsJumpAttack)
        {
            _animator.SetInteger(JumpAttackNumberParam, number);
            _animator.SetTrigger(JumpTriggerName);
            Log.Info(Names(number).JumpLine);
            var end = transform.position + Vector3.UnitY * JumpHeight + Vector3.UnitX * JumpDistance;
            transform.DOMove(end, JumpDuration).SetEase(Ease.Linear).SetLink(gameObject);
            return;
        }
        var names = Names(number);
        Log.Info(names.PoseLine);
        _animator.Play(names.State);
    }

    // A handful of poses, each named once rather than at every strike.
    private readonly Dictionary<int, (string State, string PoseLine, string JumpLine)> _poseNames = new();

    private (string State, string PoseLine, string JumpLine) Names(int number)
    {
        if (_poseNames.TryGetValue(number, out var names)) return names;
        string state = FightPoseName + number.ToString(CultureInfo.InvariantCulture);
        names = (state, "Attack: " + state, string.Format(CultureInfo.InvariantCulture, "Attack: {0}", number));
        _poseNames[number] = names;
        return names;
    }
}
