/*
 * Checks how the controller replaces the level and the fighter between fights, and what has to
 * survive or be cleared when it does. PrepareNextLevel builds from the current level number,
 * points the camera at the new fighter, and resets the collision manager; the old objects are gone
 * once a frame has run. The remaining tests follow a stand tap through the assembly model to the
 * fighter. Each starts in the lobby with a stored level 4 and a catalogue of three levels, so the
 * first level built is number 1.
 */
using System.Numerics;
using Core.Events;
using Core.Gameplay;
using Core.Level;
using Core.PlayerAssamble;
using Ragbrawl.Engine;
using Ragbrawl.Game.Tests.Flow;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Level;

public sealed class LevelControllerTests : FlowTestBase
{
    public LevelControllerTests() : base(levels: 3, store: "{\"LevelProgression\": 4}")
    {
    }

    private LevelController Controller => Scene.Levels;

    [Fact]
    public void LevelNumbersBeyondTheCatalogueBuildItsLevelsInACycle()
    {
        var built = new List<int> { Controller.LevelData!.LevelNumber };
        for (int level = 5; level <= 10; level++)
        {
            // Preparing does not advance the number itself: it builds for whatever is set here.
            // The stored 4 gives level 1 before the loop, then 5 gives 2, 6 gives 3, 7 gives 1,
            // and so on to 10, which gives 1 again.
            Controller.LevelProgression.SetLevelNumber(level);
            Controller.PrepareNextLevel();
            built.Add(Controller.LevelData!.LevelNumber);
        }
        Assert.Equal([1, 2, 3, 1, 2, 3, 1], built);
    }

    [Fact]
    public void PreparingDestroysExactlyTheOldLevelAndFighterByTheEndOfTheFrame()
    {
        var firstLevel = Controller.LevelData!.gameObject;
        var firstFighter = Controller.PlayerData!.gameObject;
        Controller.PrepareNextLevel();
        // The controller's references and the camera's target change within the call, before any
        // frame runs. The destruction of the old objects is checked only after one.
        Assert.NotSame(firstLevel, Controller.LevelData!.gameObject);
        Assert.Same(Controller.PlayerData!.RagdollControllSystem!.HipsRigidbody!.transform, Controller.FollowCamera!.Target);
        Host.Host.RunFrame();
        Assert.True(firstLevel.IsDestroyed && firstFighter.IsDestroyed);
        Assert.False(Controller.LevelData.gameObject.IsDestroyed || Controller.PlayerData!.gameObject.IsDestroyed);
        Assert.Single(Host.Scene.Roots, r => r.GetComponent<LevelData>() is not null);
        // Inactive objects must be included, because in the lobby the level and the fighter under
        // it are hidden.
        Assert.Single(Host.Scene.FindObjectsOfType<PlayerData>(includeInactive: true));
    }

    [Fact]
    public void TheFighterStandsUnderTheSpawnPointByItsOwnLocalPoseAndTheCameraFollowsItsHips()
    {
        var level = Controller.LevelData!;
        var fighter = Controller.PlayerData!;
        var spawn = level.PlayerSpawner!.SpawnPosition!;
        Assert.Same(spawn, fighter.transform.parent);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), fighter.transform.localPosition);
        Assert.Equal(spawn.position + new Vector3(0f, 0.5f, 0f), fighter.transform.position);

        var follow = Controller.FollowCamera!;
        Assert.Same(Scene.MainCamera.gameObject, follow.gameObject);
        Assert.Same(fighter.RagdollControllSystem!.HipsRigidbody!.transform, follow.Target);
        Assert.True(follow.CanMove);
        Assert.False(Scene.MainCamera.enabled);
        Assert.True(Scene.LobbyCamera.enabled);
        Assert.Equal(level.EnemiesCount, Controller.EnemiesCount);

        // Prepared again from the lobby (main camera already off): the same follow on the same camera, one of it.
        Controller.PrepareNextLevel();
        // The follow component belongs to the camera and outlives the level, so preparing again
        // must reuse it and change its target. A second one would move the same camera as well.
        Assert.Same(follow, Controller.FollowCamera);
        Assert.Single(Scene.MainCamera.gameObject.GetComponents<CameraFollow>());
        Assert.Same(Controller.PlayerData!.RagdollControllSystem!.HipsRigidbody!.transform, follow.Target);
    }

    [Fact]
    public void AStandTapReachesTheCurrentModelOnceAfterManyPreparations()
    {
        // Each preparation makes a new model. If the stands' subscriptions piled up, the single
        // tap below would be reported more than once.
        for (int i = 0; i < 5; i++) Controller.PrepareNextLevel();
        Host.Host.RunFrame();
        var changes = new List<LegsParts>();
        Controller.PlayerAssambleModel!.OnLegsPartChanged += changes.Add;
        Scene.TapStand(Scene.LegStand(LegsParts.Gun2));
        Assert.Equal([LegsParts.Gun2], changes);
    }

    /// <summary>
    /// Reports the moment its object becomes active, which lets the test look at other state at
    /// exactly that point. Without a callback it does nothing.
    /// </summary>
    private sealed class EnableProbe : Behaviour
    {
        public Action? OnEnabled;

        protected override void OnEnable() => OnEnabled?.Invoke();
    }

    [Fact]
    public void OnCompletionTheMachineMovesBeforeTheFighterIsFitted()
    {
        var row = Scene.AssemblyView._allStands!.transform;
        var fighterHand = Controller.PlayerData!.AssamblingManager!._leftHand!.transform.Find("Hummer3")!.gameObject;
        var seen = new List<bool>();
        fighterHand.AddComponent<EnableProbe>().OnEnabled = () => seen.Add(Ragbrawl.Engine.Tweens.Tween.IsTweening(row));
        // Shown, so that the fighter's weapon models run their enable calls.
        Controller.SetLevelVisible(true);
        // Switched off so that fitting has to enable it again. Adding the probe and showing the
        // level may already have triggered it, so those records are dropped next.
        fighterHand.SetActive(false);
        seen.Clear();

        Scene.TapStand(Scene.LegStand(LegsParts.Axe1));
        // Lets the slide started by the leg choice finish. The check below confirms it, so a tween
        // seen later can only come from the hand choice that completes the assembly.
        Run(1.1f);
        Assert.False(Ragbrawl.Engine.Tweens.Tween.IsTweening(row));
        Scene.TapStand(Scene.HandStand(HandParts.Hummer3));
        // When the fighter's weapon came on, the row was already sliding to its final point.
        Assert.Equal([true], seen);
    }

    [Fact]
    public void PreparingClearsBothHitSlotsAndReopensTheGate()
    {
        var hits = new List<string>();
        CollisionManager.InitPlayerCollisionActions((_, _) => hits.Add("player"));
        CollisionManager.InitEnemyCollisionActions((_, _) => hits.Add("enemy"));
        var part = Controller.PlayerData!.RagdollControllSystem!.GetBodyPart(BodyParts.Hips)!;
        // A hit whose handler never reopens the gate, as a destroyed enemy would leave it.
        EventAggregator.Post(this, new PlayerCollisionEvent { BodyPart = part });
        // True means that the gate is closed: a hit is being handled, and nothing has reopened the
        // gate.
        Assert.True(CollisionManager.Instance!.IsCollision);

        Controller.PrepareNextLevel();
        Assert.Null(CollisionManager.Instance.PlayerCollisionAction);
        Assert.Null(CollisionManager.Instance.EnemyCollisionAction);
        Assert.False(CollisionManager.Instance.IsCollision);

        CollisionManager.InitPlayerCollisionActions((_, _) => hits.Add("next level"));
        EventAggregator.Post(this, new PlayerCollisionEvent { BodyPart = part });
        // The old handler is not called a second time, and the new one is reached at all only
        // because the gate was open again.
        Assert.Equal(["player", "next level"], hits);
    }
}
