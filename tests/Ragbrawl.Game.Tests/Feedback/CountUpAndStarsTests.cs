/*
 * Drives the win window through a finished level and checks its gem count-up, the ticks heard with
 * it and its star rating. The constructor adds the sound objects and three star labels to the
 * small scene from FlowTestBase. A test then calls StartLevel, posts what it needs and calls Win,
 * which ends the level and waits for the finish state. Results are read from the window's labels
 * and the host's audio recorder.
 */
using Core.Events;
using Core.Feedback;
using Core.States;
using Ragbrawl.Content.Sounds;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;
using Ragbrawl.Game.Tests.Flow;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Feedback;

/// <summary>The win window on the small game scene, with the game's sounds and its sound director beside it.</summary>
public sealed class CountUpAndStarsTests : FlowTestBase
{
    private readonly List<Text> _stars = new();

    /// <summary>
    /// Runs before each test case. The window gets its star labels and two distinct colours here,
    /// so the star test can tell lit from unlit by colour alone.
    /// </summary>
    public CountUpAndStarsTests()
    {
        var go = new GameObject("Feedback");
        go.AddComponent<SoundLibrary>().Wire(new SoundLibrary.Wiring { Sounds = [.. GameSounds.All] });
        go.AddComponent<SoundDirector>().Wire(new SoundDirector.Wiring { WinWindow = Scene.Win });
        Host.Scene.Add(go);
        for (int i = 0; i < 3; i++)
        {
            var star = new GameObject("Star" + i, Scene.Win.transform);
            star.AddComponent<RectTransform>();
            _stars.Add(star.AddComponent<Text>());
        }
        Scene.Win._stars.AddRange(_stars);
        Scene.Win._starOn = Color.yellow;
        Scene.Win._starOff = Color.gray;
        // One frame lets the added objects start before a test posts events to them.
        Host.Host.RunFrame();
    }

    /// <summary>
    /// Needs a level already started. It returns once the state is Finish, and fails if that takes
    /// over 5 s.
    /// </summary>
    private void Win()
    {
        EventAggregator.Post(this, new GameLevelEnd());
        Host.Host.RunUntil(() => Scene.State == GameplayStates.Finish, 5f, "finish state");
    }

    [Fact]
    public void The_gem_tick_follows_the_count_up_one_tick_for_each_new_number_climbing_in_pitch()
    {
        StartLevel();
        Win();
        var heard = Host.Host.AudioRecorder;
        // Drops what the level and its ending played, so the ticks found later belong to the
        // frames watched below.
        heard.Clear();
        var changes = new List<(int Frame, int Value)>();
        string last = FlowScene.Label(Scene.Win._bonusMoney);
        float entered = Time.GameTime;
        for (int i = 0; i < 40; i++)
        {
            Host.Host.RunFrame();
            string now = FlowScene.Label(Scene.Win._bonusMoney);
            // FrameCount has already moved on when RunFrame returns, so one is taken off to name
            // the frame that drew the new number and match the tick's own frame.
            if (now != last) changes.Add((Time.FrameCount - 1, int.Parse(now)));
            last = now;
        }

        var ticks = heard.PlayedNamed(SoundNames.GemTick).ToList();
        Assert.InRange(changes.Count, 10, 20); // frames of 0.05 s over the second of the count-up
        Assert.Equal(changes.Select(c => c.Frame), ticks.Select(t => t.Frame));
        // Equality with the sorted list allows equal neighbours, so the next line also asks that
        // the last tick be higher than the first.
        Assert.Equal(ticks.Select(t => t.Pitch).Order(), ticks.Select(t => t.Pitch));
        Assert.True(ticks[^1].Pitch > ticks[0].Pitch);
        Assert.Equal(changes[^1].Value, int.Parse(FlowScene.Label(Scene.Win._bonusMoney)));
    }

    /// <summary>
    /// Three stars for no blow, two for one, and one from two blows on: five blows still leave one
    /// star.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(5, 1)]
    public void The_win_window_gives_stars_by_the_blows_taken_in_the_level(int taken, int stars)
    {
        // A blow taken in an earlier attempt of the level does not count, nor a replay of one.
        EventAggregator.Post(this, new BlowLanded { OnFighter = true });
        // Must follow the blow posted above, since starting the level is what clears the count.
        StartLevel();
        for (int i = 0; i < taken; i++) EventAggregator.Post(this, new BlowLanded { OnFighter = true, Speed = 5f });
        EventAggregator.Post(this, new BlowLanded { OnFighter = true, Replayed = true });
        EventAggregator.Post(this, new BlowLanded { OnFighter = false, Speed = 5f });
        Win();

        Assert.Equal(stars, Scene.Win.Stars);
        // Stars light from the left: with 2 stars the colours are yellow, yellow, gray.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < stars ? Color.yellow : Color.gray), _stars.Select(s => s.color));
    }
}
