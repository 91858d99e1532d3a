/*
 * Checks how an enemy's fight system drives its animator: the numbered fight poses, the cinematic
 * pose and the death trigger. The constructor registers a configuration, instantiates a built
 * enemy and runs one frame, so each test begins with a copy that is already running. A pose shows
 * in the animator's state name at once, while the death trigger takes a further frame.
 */
using Configuration;
using Core.DISimple;
using Core.Gameplay;
using Ragbrawl.Content.Characters;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Enemy;

public sealed class EnemyFightSystemTests : IDisposable
{
    private readonly TestHost _host = new(seed: 7);
    private readonly EnemyFightSystem _fight;
    private readonly Animator _animator;

    public EnemyFightSystemTests()
    {
        ServiceLocator.Register(new GameConfiguration());
        var enemy = EngineObject.Instantiate(EnemyBuilder.Build().Root);
        _fight = enemy.GetComponent<EnemyData>()!.FightSystem;
        _animator = enemy.GetComponent<Animator>()!;
        _host.Host.RunFrame();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void FightPosesAreTheTenNumberedStatesEachReachedInTurn()
    {
        var seen = new HashSet<string>();
        // With 300 calls for ten poses, one that can be drawn is very unlikely to be missed. The
        // set comparison also fails on a state outside Pose1 to Pose10.
        for (int i = 0; i < 300; i++)
        {
            _fight.FightPose();
            seen.Add(_animator.currentStateName);
        }
        Assert.Equal(Enumerable.Range(1, 10).Select(n => "Pose" + n).ToHashSet(), seen);
        Assert.Empty(_host.Log.Errors);
    }

    [Theory]
    [InlineData(null, "Pose1")]
    [InlineData(7, "Pose7")]
    [InlineData(10, "Pose10")]
    public void TheCinematicPoseIsTheTemplatesNumber(int? number, string state)
    {
        // Null leaves the number the builder gave, which must play Pose1.
        if (number is { } n) _fight._cinematicPoseNumber = n;
        _fight.FightPoseCinematic();
        Assert.Equal(state, _animator.currentStateName);
    }

    [Fact]
    public void TheDeathAnimationFiresTheDieTrigger()
    {
        _fight.GetPose(3);
        _fight.DieAnimation();
        Assert.Equal("Pose3", _animator.currentStateName);   // a trigger, not a direct play
        _host.Host.RunFrame();
        Assert.Equal(EnemyBuilder.DieStateName, _animator.currentStateName);
    }
}
