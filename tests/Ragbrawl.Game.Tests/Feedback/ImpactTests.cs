/*
 * Tests what a blow does to time and to the screen: the hit stop, particles, words, body flash and
 * edge glow. HitStopTests uses a bare TestHost with one HitStop component and adds up held time
 * frame by frame. ImpactEffectTests starts the shipped game on a temporary data folder and looks
 * up the effect components in its scene. In both, a test posts a BlowLanded, runs frames and reads
 * the state left behind. Some checks come straight after the post, before a frame runs, so the
 * effects must begin inside the event handler.
 */
using System.Numerics;
using Core.Events;
using Core.Feedback;
using Core.Gameplay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.Timing;

namespace Ragbrawl.Game.Tests.Feedback;

/// <summary>
/// Takes the word colours from the interface builder itself, so a change of palette there does not
/// break the word test.
/// </summary>
file static class ImpactInterfaceColors
{
    public static readonly Color Great = Ragbrawl.Content.Interface.ImpactInterfaceBuilder.GreatColor;
    public static readonly Color Knockout = Ragbrawl.Content.Interface.ImpactInterfaceBuilder.KnockoutColor;
}

public sealed class HitStopTests
{
    private static BlowLanded Blow(float speed, bool kills = false, bool replayed = false) =>
        new() { Speed = speed, Kills = kills, Replayed = replayed, Kind = BlowKind.Limb };

    /// <summary>Real seconds held still from now on: each frame counts for what its hit-stop layer held when it began.</summary>
    private static (float Held, float Game) Measure(TestHost host, int frames)
    {
        var time = host.Context.Time;
        float held = 0f, game0 = time.GameTime;
        for (int i = 0; i < frames; i++)
        {
            // A frame may be held in part: 0.04 s at 60 frames a second is 2.4 frames, so the
            // layer's scale is weighed in rather than counted as still or running. The scale is
            // read before RunFrame, because that frame runs under it.
            held += (1f - time.GetScale(TimeLayer.HitStop)) * host.Host.FrameTime;
            // Checked on each frame, so a stop that touched the slow-motion layer even briefly
            // would fail.
            Assert.Equal(0.5f, time.GetScale(TimeLayer.SlowMotion));
            host.Host.RunFrame();
        }
        return (held, time.GameTime - game0);
    }

    /// <summary>
    /// The frame times vary so that the stop's length cannot depend on the frame rate. A kill's
    /// 0.15 s is 9 frames at 1/60 s and 3 frames at 0.05 s.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, false)]
    [InlineData(1f / 60f, 12f, false)]
    [InlineData(1f / 60f, 30f, false)]
    [InlineData(1f / 60f, 12f, true)]
    [InlineData(0.01f, 7f, false)]
    [InlineData(0.05f, 7f, true)]
    public void The_game_holds_still_for_the_blows_real_time_through_its_own_layer_and_the_slow_motion_goes_on(float frameTime, float speed, bool kills)
    {
        using var host = new TestHost(frameTime: frameTime);
        host.Spawn("feedback", typeof(HitStop));
        SlowMotion.Of(host.Context).Set(0.5f); // slow motion: its own layer, which the stop must leave alone
        // Lets HitStop start and the slow motion take hold before the blow lands and measuring
        // begins.
        host.Host.RunFrame();

        EventAggregator.Post(this, Blow(speed, kills));
        // Half a second of frames outlasts the longest stop expected here, 0.15 s, so the measure
        // also covers the return to normal speed.
        var (held, game) = Measure(host, (int)MathF.Ceiling(0.5f / frameTime));

        float expected = BlowFeel.HitStopSeconds(speed, kills);
        Assert.Equal(expected, held, 4);
        int frames = (int)MathF.Ceiling(0.5f / frameTime);
        // Game time runs at half speed outside the stop and not at all within it. For the kill at
        // 0.05 s a frame: 10 frames are 0.5 s, less 0.15 held, times 0.5, gives 0.175 s.
        Assert.Equal((frames * frameTime - expected) * 0.5f, game, 3);
        // The layer must be back at 1, or the game would stay slowed after the blow.
        Assert.Equal(1f, host.Context.Time.GetScale(TimeLayer.HitStop));
    }

    [Fact]
    public void A_replayed_blow_does_not_stop_the_game_and_a_blow_during_a_stop_makes_it_last_as_the_longer_asks()
    {
        using var host = new TestHost(frameTime: 0.01f);
        host.Spawn("feedback", typeof(HitStop));
        SlowMotion.Of(host.Context).Set(0.5f);
        EventAggregator.Post(this, Blow(30f, replayed: true));
        // Twenty frames are 0.2 s, longer than any stop a blow is expected to ask for, so a late
        // one would show too.
        Assert.Equal(0f, Measure(host, 20).Held);

        EventAggregator.Post(this, Blow(1f)); // 40 ms
        Assert.Equal(0.01f, Measure(host, 2).Held, 4); // the first frame after the blow runs; the next is held
        EventAggregator.Post(this, Blow(1f, kills: true)); // 150 ms from here
        // The first stop still had about 0.03 s to run. The result is 0.15 and not 0.18, so the
        // longer request replaces what is left instead of adding to it.
        Assert.Equal(0.15f, Measure(host, 40).Held, 4);
    }
}

public sealed class ImpactEffectTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder and no saved
    /// settings pass between them.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("ragbrawl-impact-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its game is already disposed and done with the
    /// folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, true);

    /// <summary>
    /// A point 6 units straight ahead of the camera, so that the effect and its word fall on the
    /// screen.
    /// </summary>
    private static Vector3 InView(ShippedGame game)
    {
        var camera = game.Test.Context.Get<RenderWorld>().DrawingCamera!;
        return camera.transform.position + camera.transform.forward * 6f;
    }

    private static int Alive(IEnumerable<ParticleSystem> systems) => systems.Sum(p => p.particleCount);

    [Fact]
    public void A_harder_blow_throws_more_and_bigger_particles_stars_only_when_strong_and_a_word_over_it()
    {
        using var game = new ShippedGame(_data);
        var impacts = game.Test.Scene.FindObjectOfType<ImpactParticles>()!;
        var words = game.Test.Scene.FindObjectOfType<ImpactWords>()!;
        var at = InView(game);
        var all = impacts._flares.Concat(impacts._sparks).Concat(impacts._dust).Concat(impacts._stars).ToList();

        EventAggregator.Post(this, new BlowLanded { Point = at, Speed = 3f });
        int weak = Alive(all);
        // Systems with no live particles are left out, because the start size of an idle one says
        // nothing about this blow.
        float weakSize = impacts._sparks.Where(p => p.particleCount > 0).Max(p => p.startSize);
        Assert.Equal(0, Alive(impacts._stars));
        Assert.Equal(0, words.Showing);
        // The weak blow's particles must be gone before the strong one lands, or they would be
        // counted in its total.
        game.Test.Host.RunFor(1.5f); // all gone
        Assert.Equal(0, Alive(all));

        EventAggregator.Post(this, new BlowLanded { Point = at, Speed = 19f });
        Assert.True(Alive(all) > 2 * weak, $"{Alive(all)} particles against {weak}");
        Assert.True(Alive(impacts._stars) > 0);
        Assert.True(impacts._sparks.Where(p => p.particleCount > 0).Max(p => p.startSize) > weakSize);
        Assert.Equal(1, words.Showing);
        Assert.Contains(words._labels, l => l.gameObject.activeSelf && l.text == "GREAT!");
        // Exact equality: a system that throws particles is moved to the blow's point, not merely
        // near it.
        Assert.All(all.Where(p => p.particleCount > 0), p => Assert.Equal(at, p.transform.position));

        // Speed 2 is too slow to earn a word, so "KO!" comes from the kill alone.
        EventAggregator.Post(this, new BlowLanded { Point = at, Speed = 2f, Kills = true });
        Assert.Contains(words._labels, l => l.gameObject.activeSelf && l.text == "KO!");
        game.Test.Host.RunFor(ImpactWords.KnockoutLife + 0.1f);
        Assert.Equal(0, words.Showing);
    }

    /// <summary>
    /// A finishing "KO!" is large in a window of any shape (its capitals, at 0.72 of the type size, a tenth of the
    /// window's height or more), larger than the other words, and stays wholly inside the window while it pops,
    /// rises and fades, even for a blow at the window's corner; it fades by its alpha alone.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(400, 400)]
    public void A_knockout_word_is_a_tenth_of_the_window_high_and_every_word_stays_inside_it(int width, int height)
    {
        using var game = new ShippedGame(_data);
        game.Test.Context.ScreenWidth = width;
        game.Test.Context.ScreenHeight = height;
        // The new window size needs a frame to reach the canvas and the camera, whose scale and
        // ray are read below.
        game.Test.Host.RunFrame();
        var words = game.Test.Scene.FindObjectOfType<ImpactWords>()!;
        var camera = game.Test.Context.Get<RenderWorld>().DrawingCamera!;
        // Turns canvas units into window pixels, so that type sizes can be compared with the
        // window's height.
        float units = words.GetComponentInParent<Ragbrawl.Engine.UI.Canvas>()!.scaleFactor;
        // Two pixels in from the window's corner, where a large word centred on the blow would
        // spill over the edge.
        var corner = camera.ScreenPointToRay(new Vector2(width - 2f, height - 2f));
        var blows = new[]
        {
            new BlowLanded { Point = InView(game), Speed = 19f },
            new BlowLanded { Point = corner.GetPoint(6f), Speed = 2f, Kills = true },
        };
        var sizes = new List<float>();
        foreach (var blow in blows)
        {
            EventAggregator.Post(this, blow);
            var label = words._labels.Single(l => l.gameObject.activeSelf && l.text == (blow.Kills ? "KO!" : "GREAT!"));
            float first = label.color.a;
            // Runs until the label switches itself off. The time t serves the failure message and
            // does not end the loop.
            for (float t = 0f; label.gameObject.activeSelf; t += 1f / 60f)
            {
                game.Test.Host.RunFrame();
                // The frame just run may have hidden the label, and a hidden label's box and
                // colour are not judged.
                if (!label.gameObject.activeSelf) break;
                var box = label.rectTransform!.rect;
                // One pixel of slack on each side allows for rounding.
                Assert.True(box.xMin >= -1f && box.yMin >= -1f && box.xMax <= width + 1f && box.yMax <= height + 1f,
                    $"'{label.text}' at {box} leaves the {width}x{height} window {t:0.00} s in");
                // Alpha is set to 1 on the label's colour before comparing, so a fade that shifted
                // the hue would be caught.
                Assert.Equal(blow.Kills ? ImpactInterfaceColors.Knockout : ImpactInterfaceColors.Great, label.color.WithAlpha(1f));
                // Alpha may not rise above where it began; 1e-4 absorbs float error.
                Assert.True(label.color.a <= first + 1e-4f);
            }
            sizes.Add(label.fontSize * units);
        }
        // The list holds GREAT! first and KO! second. At 1080 high the type must be at least 150
        // px, since 150 * 0.72 = 108.
        Assert.True(sizes[1] * 0.72f >= height * 0.1f, $"KO! is drawn {sizes[1]:0} px high in type, under a tenth of {height}");
        Assert.True(sizes[1] > sizes[0] * 1.3f);
    }

    // A fight lands a blow every second or so: once each effect has been shown the first time, none costs a byte.
    [Fact]
    public void Blows_after_the_first_allocate_nothing_in_their_effects_or_their_sounds()
    {
        using var game = new ShippedGame(_data);
        var enemy = game.Test.Scene.FindObjectOfType<EnemyData>(includeInactive: true)!;
        var fighter = game.Test.Scene.FindObjectOfType<PlayerData>(includeInactive: true)!;
        var at = InView(game);
        // Built before the measured part, so making the events costs nothing there. Between them
        // they bring in a praise word, the fighter's own sound and a replayed kill.
        BlowLanded[] blows =
        [
            new() { Point = at, Speed = 19f, Kind = BlowKind.Blade, Struck = enemy.gameObject },
            new() { Point = at, Speed = 6f, Kind = BlowKind.Hammer, Struck = enemy.gameObject },
            new() { Point = at, Speed = 12f, OnFighter = true, Struck = fighter.gameObject },
            new() { Point = at, Speed = 3f, Kind = BlowKind.Bullet, Struck = enemy.gameObject, Kills = true, Replayed = true },
        ];
        // The warm-up round. One-time costs, such as compiling methods on first use, are paid here
        // and stay out of the count.
        foreach (var blow in blows)
        {
            EventAggregator.Post(this, blow);
            game.Test.Host.RunFor(1.2f);
        }

        // The counter covers the current thread alone, so the check speaks for work done on the
        // thread that runs the frames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++)
            foreach (var blow in blows)
            {
                EventAggregator.Post(this, blow);
                game.Test.Host.RunFor(0.4f);
            }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One fighter blow in the warm-up and one in each of three rounds make four. This proves
        // the sounds did play, so zero bytes is not the result of silence.
        Assert.True(game.Heard.Played.Count(p => p.Name == SoundNames.FighterHurt) >= 4);
    }

    [Fact]
    public void The_struck_body_flashes_white_for_a_tenth_of_a_second_of_real_time_even_through_the_hit_stop()
    {
        using var game = new ShippedGame(_data);
        var enemy = game.Test.Scene.FindObjectOfType<EnemyData>(includeInactive: true)!;
        var body = enemy.LifeSystem._skinnedMeshRenderer!;
        var flash = game.Test.Scene.FindObjectOfType<BodyFlash>()!;

        EventAggregator.Post(this, new BlowLanded { Point = enemy.transform.position, Speed = 12f, Struck = enemy.gameObject });
        Assert.True(flash.IsFlashing(body));
        // No frame has run yet, so the tint is set by the blow's event itself.
        Assert.All(body.renderers, r => Assert.True(r.tint.a > 0.8f && r.tint.r == 1f && r.tint.g == 1f));
        game.Test.Host.RunFrames(3); // 50 ms, the game held still for most of it
        // At 50 ms, half of the flash's tenth of a second is gone, so the tint must be partly
        // faded. A flash on game time would still be near full.
        Assert.InRange(body.renderers[0].tint.a, 0.2f, 0.6f);
        // Seven frames in all are about 117 ms, just past the flash's end.
        game.Test.Host.RunFrames(4);
        Assert.False(flash.IsFlashing(body));
        // The tint must return to fully clear, or the body would keep a trace of white.
        Assert.All(body.renderers, r => Assert.Equal(Color.clear, r.tint));
    }

    [Fact]
    public void The_screen_edges_glow_red_when_the_fighter_is_struck_and_only_then()
    {
        using var game = new ShippedGame(_data);
        var edge = game.Test.Scene.FindObjectOfType<ScreenEdgeFlash>(includeInactive: true)!;
        Assert.False(edge.IsShowing);
        // A blow that is not on the fighter comes first, to show that the glow depends on who is
        // struck and not on speed.
        EventAggregator.Post(this, new BlowLanded { Speed = 12f });
        Assert.False(edge.IsShowing);

        EventAggregator.Post(this, new BlowLanded { Speed = 12f, OnFighter = true });
        game.Test.Host.RunFrames(2);
        Assert.True(edge.IsShowing);
        Assert.True(edge._group!.alpha > 0.8f);
        // Rise and Fall are run in full on top of the two frames already spent, so the glow must
        // be over.
        game.Test.Host.RunFor(ScreenEdgeFlash.Rise + ScreenEdgeFlash.Fall);
        Assert.False(edge.IsShowing);
    }
}
