using System.Numerics;
using Core.Gameplay;
using Core.States;
using Ragbrawl.Content.Characters;
using Ragbrawl.Content.Tests.Support;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Animation;

namespace Ragbrawl.Content.Tests.Characters;

/// <summary>A blow is shown coming for its real-time minimum of play: a pause in the middle of it does not count.</summary>
public sealed class WindUpPauseTests : IDisposable
{
    private const float Frame = 0.02f;
    private readonly TestHost _host = new(frameTime: Frame);

    public WindUpPauseTests() => FightFloor.Lay(_host);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0.3f, 3f)]   // paused before the game-time minimum is reached
    [InlineData(0.7f, 3f)]   // past the game-time minimum, short of the real-time one
    [InlineData(0.7f, 0.2f)]
    public void A_pause_during_a_wind_up_does_not_count_toward_its_real_time_minimum(float pauseAfter, float pausedFor)
    {
        var enemy = EngineObject.Instantiate(EnemyKind.All[0].Build().Root, Vector3.Zero, Rotation.Euler(0f, -90f, 0f));
        _host.Host.RunFrame();
        enemy.GetComponent<EnemyLifeSystem>()!.AttackPosibility(true);
        FightPace.Current.HandlesShown(_host.Context.Time.PlayTime - 10f);
        var telegraph = enemy.GetComponent<EnemyBlowTelegraph>()!;
        enemy.GetComponent<Animator>()!.Play("Pose1");
        for (int i = 0; i < 300 && !telegraph.IsWindingUp; i++) _host.Host.RunFrame();
        Assert.True(telegraph.IsWindingUp, "the pose was never shown coming");

        // Unpaused play since the cue went up: the frames that began with the game running.
        float played = 0f;
        while (played < pauseAfter - 1e-4f)
        {
            _host.Host.RunFrame();
            played += Frame;
        }
        Assert.True(telegraph.IsWindingUp, $"the blow went {played:0.00} s into its wind-up");
        var pause = GamePause.Of(_host.Context);
        pause.Hold(this);
        _host.Host.RunFor(pausedFor);
        pause.Release(this);
        while (telegraph.IsWindingUp && played < 5f)
        {
            _host.Host.RunFrame();
            played += Frame;
        }

        Assert.False(telegraph.IsWindingUp, "the blow never went");
        Assert.True(played >= EnemyBlowTelegraph.MinWindUpReal - 1e-3f,
            $"the blow went after {played:0.00} s of play, {pausedFor:0.0} s of pause in between");
        Assert.Equal(played, telegraph.LastShownReal, 2);
    }
}
