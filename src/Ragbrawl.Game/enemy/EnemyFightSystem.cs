using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;

namespace Core.Gameplay;

/// <summary>Plays an enemy's numbered fight poses and its death.</summary>
public class EnemyFightSystem : Behaviour
{
    public const string DieTriggerName = "Die";
    public const int MaxFightPoses = 10;

    // Names made once, so a pose costs no string.
    private static readonly string[] PoseNames = Enumerable.Range(0, MaxFightPoses + 1).Select(PoseName).ToArray();

    /// <summary>The animator it plays the poses on.</summary>
    public sealed record Wiring
    {
        public Animator Animator { get; init; } = null!;
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Animator _animator => Wired.Animator;
    internal int _cinematicPoseNumber = 1;

    /// <summary>A random pose, 1 to 10.</summary>
    public void FightPose() => GetPose(Rng.Range(1, MaxFightPoses + 1));

    public void FightPoseCinematic() => GetPose(_cinematicPoseNumber);

    public void DieAnimation() => _animator.SetTrigger(DieTriggerName);

    /// <summary>Plays the state "Pose" + <paramref name="poseNumber"/> directly, not through a trigger.</summary>
    internal void GetPose(int poseNumber) =>
        _animator.Play(poseNumber >= 0 && poseNumber < PoseNames.Length ? PoseNames[poseNumber] : PoseName(poseNumber));

    private static string PoseName(int poseNumber) => "Pose" + poseNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
