using System.Numerics;
using Core.UI;
using Ragbrawl.Autoplay;
using Ragbrawl.Content.Loading;
using Ragbrawl.Content.Stage;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Diagnostics;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Tests.Reliability;

/// <summary>
/// Ten minutes of game time through whole levels with seeded random pointer sequences thrown in: stretches
/// of play by the built-in player, stretches of random input (presses anywhere, drags off the screen, rapid
/// taps on every button on show, taps in the middle of transitions, presses in quick succession, the back
/// key) and, in the second test, stretches where nobody touches anything. Nothing may throw, no body may hold
/// NaN, and the game must never get stuck: play always leads on to level results, and a fight left alone
/// ends in a loss.
/// </summary>
public sealed class InputFuzzTests : IDisposable
{
    private const float GameSeconds = 600f;   // on the host's manual clock (real time there), slow motion or not
    private const float QuietFightLimit = 120f; // a fighter left alone must be beaten within this
    private const float ProgressLimit = 240f;   // game seconds of play without any level result is stuck

    private readonly string _data = Directory.CreateTempSubdirectory("ragbrawl-fuzz-").FullName;
    private readonly CaptureLogSink _log = new();

    public void Dispose() => Directory.Delete(_data, true);

    [Theory]
    [InlineData(15)]
    public void Random_input_through_whole_levels_never_breaks_the_game(int seed) => Play(seed, leaveFightsAlone: false);

    [Theory]
    [InlineData(15)]
    public void A_fight_left_alone_ends_in_a_loss(int seed) => Play(seed, leaveFightsAlone: true);

    private void Play(int seed, bool leaveFightsAlone)
    {
        using var host = new HeadlessHost(new HostOptions
        {
            ApplicationName = "Ragbrawl",
            DataDirectory = _data,
            Seed = seed,
            LogSinks = [_log],
            ScreenWidth = 540,
            ScreenHeight = 960,
        });
        GameSceneBuilder.AddTo(host.Scene, ContentLoader.Load());
        var player = new AutoPlayer(host.Context, new AutoplaySettings { Seed = seed });
        var fuzz = new PointerFuzzer(host.Context, player.Sight, new Random(seed));
        var random = new Random(seed + 1);
        var time = host.Context.Time;
        var sight = player.Sight;

        int quietFightsLost = 0, fuzzBursts = 0;
        float lastResultAt = 0f;
        int results = 0;
        while (time.RealTime < GameSeconds)
        {
            // A stretch of each kind, a few seconds long.
            int kind = random.Next(leaveFightsAlone ? 10 : 9);
            float until = time.RealTime + 2f + (float)random.NextDouble() * 8f;
            if (kind < 5)
            {
                player.Enabled = true;
                Run(() => time.RealTime >= until);
            }
            else if (kind < 9)
            {
                player.Enabled = false;
                fuzz.LetGo();
                Run(() =>
                {
                    if (fuzz.Idle) { fuzz.Burst(); fuzzBursts++; }
                    return time.RealTime >= until;
                });
                fuzz.LetGo();
            }
            else if (sight.IsShown<GameScreen>() && RunningAfterLastInput())
            {
                // Nobody plays a running fight (a paused one waits for the player, as it should): it must end,
                // and with the fighter beaten.
                player.Enabled = false;
                fuzz.LetGo();
                float start = time.RealTime;
                Run(() => sight.IsShown<LoseWindow>() || sight.IsShown<WinWindow>() || time.RealTime - start > QuietFightLimit);
                Assert.True(sight.IsShown<LoseWindow>() || sight.IsShown<WinWindow>(),
                    $"a fight left alone for {QuietFightLimit} s did not end; on the screen: {sight.Describe()}");
                if (sight.IsShown<LoseWindow>()) quietFightsLost++;
            }
            if (player.Report.Results.Count != results)
            {
                results = player.Report.Results.Count;
                lastResultAt = time.RealTime;
            }
            Assert.True(time.RealTime - lastResultAt < ProgressLimit,
                $"no level result for {ProgressLimit} s of game time; on the screen: {sight.Describe()}");
        }

        Assert.Empty(_log.Errors);
        Assert.True(results >= 5, $"only {results} level results in {GameSeconds} s");
        Assert.True(fuzzBursts > 100, $"only {fuzzBursts} random bursts");
        if (leaveFightsAlone) Assert.True(quietFightsLost > 0, "no fight was left alone to its end");

        // A key the fuzz pressed last lands a frame later; a paused fight waits for the player, as it should.
        bool RunningAfterLastInput()
        {
            host.RunFrame();
            return sight.IsShown<GameScreen>() && !sight.IsShown<PauseWindow>() && !sight.IsShown<PausedOverlay>() && !sight.IsShown<SettingsWindow>();
        }

        void Run(Func<bool> done)
        {
            while (true)
            {
                host.RunFrame();
                if (time.FrameCount % 10 == 0) AssertNoNaN(host.Scene);
                Assert.True(!_log.Errors.Any(), string.Join("\n", _log.Errors));
                if (done() || time.RealTime >= GameSeconds + QuietFightLimit) return;
            }
        }
    }

    private static void AssertNoNaN(Scene scene)
    {
        foreach (var body in scene.FindObjectsOfType<Rigidbody>())
        {
            bool finite = Finite(body.transform.position) && Finite(body.velocity) && Finite(body.angularVelocity);
            Assert.True(finite, $"body '{body.gameObject.name}' holds NaN: {body.transform.position} {body.velocity}");
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/// <summary>Seeded random pointer sequences of the kinds a restless or clumsy player makes.</summary>
internal sealed class PointerFuzzer(EngineContext context, Sight sight, Random random)
{
    private readonly ScriptedPointer _pointer = context.Get<ScriptedPointer>();
    private readonly InputState _input = context.Get<InputState>();
    private readonly int _w = context.ScreenWidth;
    private readonly int _h = context.ScreenHeight;

    public bool Idle => _pointer.IsIdle;

    public void LetGo()
    {
        _pointer.Cancel();
        if (_pointer.IsHeld) _pointer.Release();
    }

    public void Burst()
    {
        switch (random.Next(8))
        {
            case 0: // taps anywhere, on the screen and off it
                for (int i = random.Next(1, 6); i > 0; i--) _pointer.Tap(Anywhere()).Wait(random.Next(0, 3));
                break;
            case 1: // a drag that leaves the screen, let go out there or not at all for a while
                _pointer.PressAt(OnScreen()).MoveTo(OnScreen(), random.Next(1, 10)).MoveTo(OffScreen(), random.Next(1, 20)).Wait(random.Next(0, 60));
                if (random.Next(3) > 0) _pointer.Release();
                break;
            case 2: // rapid taps on every button on show, twice over
                var points = ButtonPoints();
                for (int round = 0; round < 2; round++)
                    foreach (var p in points) _pointer.Tap(p);
                break;
            case 3: // presses in quick succession within one frame, some of them odd (release first, press twice)
                for (int i = random.Next(2, 8); i > 0; i--)
                {
                    var p = Anywhere();
                    switch (random.Next(3))
                    {
                        case 0: _input.Press(p); _input.Release(p); break;
                        case 1: _input.Release(p); break;
                        default: _input.Press(p); _input.Press(Anywhere()); break;
                    }
                }
                _input.Release(OnScreen());
                break;
            case 4: // the back key, tapped or held
                _input.Back(true);
                if (random.Next(2) == 0) _input.Back(false);
                else _pointer.Wait(random.Next(1, 30));
                break;
            case 5: // grab a drag handle and throw the limb about, off the screen too
                var handles = sight.Handles();
                if (handles.Count == 0) goto case 0;
                var h = handles[random.Next(handles.Count)];
                _pointer.PressAt(h.Point);
                for (int i = random.Next(1, 6); i > 0; i--) _pointer.MoveTo(random.Next(4) == 0 ? OffScreen() : OnScreen(), random.Next(1, 8));
                _pointer.Wait(random.Next(0, 30)).Release();
                break;
            case 6: // a long press somewhere, let go elsewhere
                _pointer.PressAt(OnScreen()).Wait(random.Next(10, 120)).MoveTo(Anywhere(), 1).Release();
                break;
            default: // a pause, to let a transition start, then a tap on whatever shows
                _pointer.Wait(random.Next(1, 40));
                var any = ButtonPoints();
                _pointer.Tap(any.Count > 0 ? any[random.Next(any.Count)] : OnScreen());
                break;
        }
    }

    private List<Vector2> ButtonPoints()
    {
        var list = new List<Vector2>();
        foreach (var b in context.Scene.FindObjectsOfType<Selectable>())
            if (sight.PressPoint(b) is { } p) list.Add(p);
        return list;
    }

    private Vector2 OnScreen() => new((float)random.NextDouble() * _w, (float)random.NextDouble() * _h);

    private Vector2 OffScreen() => random.Next(4) switch
    {
        0 => new(-50f - random.Next(500), (float)random.NextDouble() * _h),
        1 => new(_w + 50f + random.Next(500), (float)random.NextDouble() * _h),
        2 => new((float)random.NextDouble() * _w, -50f - random.Next(500)),
        _ => new((float)random.NextDouble() * _w, _h + 50f + random.Next(500)),
    };

    private Vector2 Anywhere() => random.Next(4) == 0 ? OffScreen() : OnScreen();
}
