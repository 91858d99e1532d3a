using Core.Events;
using Core.Gameplay;
using Core.PlayerAssamble;
using Core.States;
using Ragbrawl.Autoplay;
using Ragbrawl.Engine;
using Ragbrawl.Game.Tests.Fighter;
using Ragbrawl.Game.Tests.Flow;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Autoplay;

/// <summary>The built-in player on the small game scene: it sees the lobby, the stands and the windows and presses through the pointer.</summary>
public sealed class AutoPlayerLobbyTests : FlowTestBase
{
    private readonly List<AssamblePart> _tapped = new();

    public AutoPlayerLobbyTests()
    {
        EventAggregator.Subscribe<BodyWeaponTakeEvent>((_, e) => _tapped.Add(e.assamblePart!));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ItPicksLegsThenHandsOnTheStandsItCanSeeAndStartsOnce(int seed)
    {
        var player = new AutoPlayer(Host.Context, new AutoplaySettings { Seed = seed, Fights = false });

        Host.Host.RunUntil(() => Scene.State == GameplayStates.Game, 10f, "the game state");

        var model = Scene.Levels.PlayerAssambleModel!;
        Assert.Equal(2, _tapped.Count);
        Assert.Equal(AssamblePart.BodyPartType.Legs, _tapped[0].bodyPartType);
        Assert.Equal(AssamblePart.BodyPartType.Hands, _tapped[1].bodyPartType);
        // The stand behind the banner cannot be seen, so it is never the pick.
        Assert.DoesNotContain(_tapped, s => s.name == "HiddenStand");
        Assert.Equal((model.CurrentLeg, model.CurrentHand), player.Picked);
        Assert.NotEqual(LegsParts.None, model.CurrentLeg);
        Assert.NotEqual(HandParts.None, model.CurrentHand);
        Host.Host.RunFor(2f);
        Assert.Equal(1, GameStarts);
    }

    [Fact]
    public void AStartThatDidNotTakePicksAgain()
    {
        // The player's memory says both are picked, but the game was reset under it: the toast answers the
        // start, and the player looks at the board again.
        _ = new AutoPlayer(Host.Context, new AutoplaySettings { Fights = false });
        Host.Host.RunUntil(() => _tapped.Count == 2, 10f, "both picks");
        Scene.Levels.PlayerAssambleModel!.InitNoneParts();

        Host.Host.RunUntil(() => Scene.State == GameplayStates.Game, 15f, "the game state");
        Assert.Equal(4, _tapped.Count);
        Assert.Equal(1, GameStarts);
    }

    [Fact]
    public void ALostLevelIsRetriedAndAWonOneGoesOnAndTheReportSaysSo()
    {
        var player = new AutoPlayer(Host.Context, new AutoplaySettings { Fights = false });
        Host.Host.RunUntil(() => Scene.State == GameplayStates.Game, 10f, "the first game");
        Host.Host.RunFor(0.5f);
        EventAggregator.Post(this, new PlayerDieEvent());
        Host.Host.RunUntil(() => Scene.State == GameplayStates.Lose, 3f, "lose");
        Host.Host.RunUntil(() => Scene.State == GameplayStates.Game, 10f, "the retry's game");
        Assert.Equal(1, Scene.Player.LevelProgression.CurrentLevel);

        Host.Host.RunFor(0.5f);
        EventAggregator.Post(this, new GameLevelEnd());
        Host.Host.RunUntil(() => Scene.State == GameplayStates.Finish, 5f, "finish");
        Host.Host.RunUntil(() => Scene.State == GameplayStates.Lobby, 10f, "the next lobby");
        Assert.Equal(2, Scene.Player.LevelProgression.CurrentLevel);
        Assert.Equal("LEVEL 2", FlowScene.Label(Scene.Lobby._levelNumber));

        Assert.Equal(2, player.Report.Results.Count);
        Assert.Equal((1, false), (player.Report.Results[0].Number, player.Report.Results[0].Won));
        Assert.Equal((1, true), (player.Report.Results[1].Number, player.Report.Results[1].Won));
        Assert.InRange(player.Report.Results[1].GameTime, 0.45f, 0.6f);
        Assert.Equal(1, player.Report.Won);
    }

    [Fact]
    public void AfterTheWantedResultsItStopsAtTheWindowWithItsButtonReady()
    {
        var player = new AutoPlayer(Host.Context, new AutoplaySettings { Fights = false, StopAfter = 1 });
        Host.Host.RunUntil(() => Scene.State == GameplayStates.Game, 10f, "the game");
        EventAggregator.Post(this, new GameLevelEnd());
        Host.Host.RunUntil(() => player.IsDone, 10f, "done");
        Assert.True(Scene.Win.NextLevelButton!.interactable);
        Host.Host.RunFor(3f);
        Assert.Equal(GameplayStates.Finish, Scene.State);
        Assert.Equal(2, Scene.Player.LevelProgression.CurrentLevel);
    }

    [Fact]
    public void SwitchedOffItPressesNothing()
    {
        var player = new AutoPlayer(Host.Context) { Enabled = false };
        Host.Host.RunFor(5f);
        Assert.Empty(_tapped);
        Assert.Equal(GameplayStates.Lobby, Scene.State);
        Assert.Empty(player.Report.Results);
    }
}

/// <summary>The built-in player fights a whole built enemy on the small level, only through the limb handles.</summary>
public sealed class AutoPlayerFightTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.01f);
    private readonly List<string> _posts = new();
    private readonly List<(string Handle, bool Began)> _drags = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ItDragsTheBestWeaponsLimbThroughTheEnemyUntilTheLevelIsWonAndGoesOn()
    {
        EventAggregator.Subscribe<EnemyHitEvent>((_, _) => _posts.Add("EnemyHit"));
        EventAggregator.Subscribe<EnemyDieEvent>((_, _) => _posts.Add("EnemyDie"));
        EventAggregator.Subscribe<GameLevelEnd>((_, _) => _posts.Add("GameLevelEnd"));
        // A landscape screen: the small scene's camera keeps the fighter in the middle, and the enemy must be in view.
        _host.Context.ScreenWidth = 960;
        var rig = new FighterRig(_host, realEnemy: true);
        var handles = rig.Handles();
        foreach (var (name, handle) in new[] { ("left hand", handles.LeftHandHandler!), ("right hand", handles.RightHandHandler!),
                     ("left leg", handles.LeftLegHandler!), ("right leg", handles.RightLegHandler!) })
        {
            handle.OnBeginDragEvent += () => _drags.Add((name, true));
            handle.OnEndDragEvent += () => _drags.Add((name, false));
        }
        var player = new AutoPlayer(_host.Context, new AutoplaySettings { StopAfter = 1 });
        // Like a person, it takes a moment to see the handles come up before it reaches for one.
        float? shownAt = null, firstGrab = null;
        _host.Context.Loop.Add(FramePhase.Update, 0, () => shownAt ??= rig.Panel.activeSelf ? _host.Context.Time.RealTime : null);
        handles.RightHandHandler!.OnBeginDragEvent += () => firstGrab ??= _host.Context.Time.RealTime;
        handles.LeftHandHandler!.OnBeginDragEvent += () => firstGrab ??= _host.Context.Time.RealTime;
        handles.LeftLegHandler!.OnBeginDragEvent += () => firstGrab ??= _host.Context.Time.RealTime;
        handles.RightLegHandler!.OnBeginDragEvent += () => firstGrab ??= _host.Context.Time.RealTime;

        _host.Host.RunUntil(() => player.IsDone, 60f, "the level's result");
        Assert.True(firstGrab - shownAt >= player.Hand.NoticeDelay - 0.02f, $"handles up at {shownAt}, first grab at {firstGrab}");

        Assert.Equal(["EnemyHit", "EnemyHit", "EnemyDie", "GameLevelEnd"], _posts);
        var result = Assert.Single(player.Report.Results);
        Assert.True(result.Won);
        Assert.Equal(3, result.HitsDealt);
        // The picked weapons decide the limbs: every grab is a limb of the better weapon's kind.
        bool legs = Fighting.PrefersLegs(player.Picked.Legs, player.Picked.Hands);
        Assert.NotEmpty(_drags);
        Assert.All(_drags.Where(d => d.Began), d => Assert.Equal(legs, d.Handle.EndsWith("leg")));
        // A hit hides the handles, which ends the hold without an end event; the finger is lifted all the same.
        Assert.False(_host.Context.Get<ScriptedPointer>().IsHeld);
        Assert.Equal(GameplayStates.Finish, rig.Scene.State);
    }
}
