/*
 * Plays the shipped game headless and checks what is heard: which sound, how loud, at what pitch,
 * where across the screen and when. A test builds a ShippedGame on its own temporary data folder,
 * posts events or taps controls, then reads the plays, music and output level from the recorder.
 * Land posts one blow and runs one frame, so its sound is recorded on return. Many tests clear the
 * recorder first, which drops past plays but leaves the current music known.
 */
using System.Numerics;
using Core.Events;
using Core.Feedback;
using Core.UI;
using Ragbrawl.Engine;

namespace Ragbrawl.Game.Tests.Feedback;

/// <summary>What the shipped game plays, heard through the headless host's recording sink.</summary>
public sealed class SoundFeedbackTests : IDisposable
{
    /// <summary>
    /// One folder for each test case, as xUnit creates the class anew each time. A fresh folder is
    /// what makes a game a first start.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("ragbrawl-sound-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    private static void Land(ShippedGame game, BlowLanded blow)
    {
        EventAggregator.Post(game, blow);
        game.Test.Host.RunFrame();
    }

    [Fact]
    public void The_very_first_start_has_sound_and_music_on_and_the_lobby_loop_playing()
    {
        using var game = new ShippedGame(_data);
        Assert.True(game.Settings.SoundFXOn);
        Assert.True(game.Settings.MusicOn);
        Assert.True(game.Audio.EffectsOn);
        Assert.True(game.Audio.MusicOn);
        Assert.Equal(SoundNames.LobbyMusic, game.Heard.Music);
        game.Test.Host.RunFor(1f);
        // The root mean square level shows that the loop really reaches the output: above silence,
        // yet moderate.
        Assert.InRange(game.Heard.Rms, 0.01, 0.3);
        // Both sides are sorted, so the bank must hold exactly the named effects and music, with
        // none missing and none extra.
        Assert.Equal(SoundNames.Effects.Concat(SoundNames.Music).Order(), game.Audio.Bank.Names.Order());
    }

    [Theory]
    [InlineData(BlowKind.Limb, SoundNames.Punch)]
    [InlineData(BlowKind.Blade, SoundNames.Slash)]
    [InlineData(BlowKind.Hammer, SoundNames.HammerThud)]
    [InlineData(BlowKind.Bullet, SoundNames.BulletHit)]
    public void A_blow_of_each_kind_plays_its_sound_louder_the_faster_it_lands(BlowKind kind, string sound)
    {
        using var game = new ShippedGame(_data);
        game.Heard.Clear();
        // Ascending, because the checks below compare each play with the one before it.
        float[] speeds = [2f, 8f, 14f, 20f];
        foreach (float speed in speeds) Land(game, new BlowLanded { Kind = kind, Speed = speed });

        // The slow-motion whoosh is another effect that may sound among these blows, so it is left
        // out before counting.
        var played = game.Heard.Played.Where(p => p.Name != SoundNames.SlowMotionWhoosh).ToList();
        Assert.Equal(Enumerable.Repeat(sound, speeds.Length), played.Select(p => p.Name));
        Assert.Equal(played.Select(p => p.Volume).Order(), played.Select(p => p.Volume));
        // Sorted order alone would accept equal volumes. With all of them distinct as well, the
        // volume must rise strictly with speed.
        Assert.Equal(played.Count, played.Select(p => p.Volume).Distinct().Count());
        // Even with each play's own small variation, a harder blow is louder than a softer one.
        for (int i = 1; i < played.Count; i++) Assert.True(played[i].Gain > played[i - 1].Gain, $"{played[i].Gain} after {played[i - 1].Gain}");
    }

    [Fact]
    public void The_fighter_struck_plays_its_own_sound_and_a_replayed_blow_is_heard_again()
    {
        using var game = new ShippedGame(_data);
        game.Heard.Clear();
        Land(game, new BlowLanded { Kind = BlowKind.Limb, Speed = 9f, OnFighter = true });
        // The whole list is compared, so a Punch played along with the hurt sound would fail.
        Assert.Equal([SoundNames.FighterHurt], game.Heard.Played.Select(p => p.Name));

        Land(game, new BlowLanded { Kind = BlowKind.Hammer, Speed = 9f, Kills = true, Replayed = true });
        Assert.Equal([SoundNames.FighterHurt, SoundNames.HammerThud], game.Heard.Played.Select(p => p.Name));
        // The kill is at full volume although its speed is only 9.
        Assert.Equal(1f, game.Heard.Played[^1].Volume);
    }

    [Fact]
    public void Each_toggle_silences_its_kind_at_once_and_its_value_is_kept_for_the_next_start()
    {
        // The block closes the first game before the second opens the same folder, so the second
        // can only know the toggles from what was saved.
        using (var game = new ShippedGame(_data))
        {
            game.OpenSettings();
            var window = game.Scene.Interface.Settings;

            game.Tap(window.SoundToggle!);
            Assert.False(game.Settings.SoundFXOn);
            Assert.False(game.Audio.EffectsOn);
            game.Heard.Clear();
            Land(game, new BlowLanded { Kind = BlowKind.Blade, Speed = 15f });
            Assert.Empty(game.Heard.Played);
            // Music goes on after effects are switched off: the two toggles are independent.
            Assert.Equal(SoundNames.LobbyMusic, game.Heard.Music);

            game.Tap(window.MusicToggle!);
            Assert.Null(game.Heard.Music);
            // Two frames let new audio be mixed after the toggle; the peak must then be exactly
            // zero, not just low.
            game.Test.Host.RunFrames(2);
            Assert.Equal(0f, game.Heard.LastBlockPeak);
            Assert.False(game.Preferences.MusicOn);
            Assert.False(game.Preferences.SoundOn);
        }

        using (var next = new ShippedGame(_data))
        {
            Assert.False(next.Settings.SoundFXOn);
            Assert.False(next.Settings.MusicOn);
            // The saved choice holds from the very start: no lobby loop begins before the settings
            // are read.
            Assert.Null(next.Heard.Music);
            Land(next, new BlowLanded { Kind = BlowKind.Blade, Speed = 15f });
            Assert.Empty(next.Heard.Played);

            next.OpenSettings();
            next.Tap(next.Scene.Interface.Settings.MusicToggle!);
            // Switching the toggle back on brings the loop back without a restart.
            Assert.Equal(SoundNames.LobbyMusic, next.Heard.Music);
            next.Tap(next.Scene.Interface.Settings.SoundToggle!);
            Land(next, new BlowLanded { Kind = BlowKind.Blade, Speed = 15f });
            // Looks for the slash among the plays, since the taps may add sounds of their own once
            // effects are on.
            Assert.Contains(SoundNames.Slash, next.Heard.Played.Select(p => p.Name));
        }
    }

    [Fact]
    public void A_tap_on_a_button_a_weapon_taken_and_a_shot_each_make_their_sound_and_a_struck_body_falls_after_its_blow()
    {
        using var game = new ShippedGame(_data);
        game.Heard.Clear();
        game.OpenSettings();
        Assert.Equal([SoundNames.ButtonTap], game.Heard.Played.Select(p => p.Name));
        game.Tap(game.Scene.Interface.Settings.CloseButton!);
        Assert.False(game.Sight.IsShown<SettingsWindow>());

        var stand = game.Sight.Stands()[0];
        // A stand is a point in the scene and not a Selectable, so the pointer taps it directly
        // instead of through Tap.
        game.Test.Context.Get<Ragbrawl.Engine.ScriptedPointer>().Tap(stand.Point);
        game.Test.Host.RunFor(0.2f);
        EventAggregator.Post(game, new ShotFired());
        // The order matters: opening and closing the settings give the two taps, then come the
        // stand and the shot.
        Assert.Equal([SoundNames.ButtonTap, SoundNames.ButtonTap, SoundNames.StandPick, SoundNames.Gunshot], game.Heard.Played.Select(p => p.Name));

        game.Heard.Clear();
        Land(game, new BlowLanded { Kind = BlowKind.Limb, Speed = 10f });
        // The list was just cleared, so its first play is the blow's own sound.
        double struck = game.Heard.Played[0].RealTime;
        game.Test.Host.RunFor(1f);
        var fall = Assert.Single(game.Heard.PlayedNamed(SoundNames.BodyFall));
        // The fall follows on game time, which the blow's hit-stop held back for a moment.
        Assert.InRange(fall.RealTime - struck, SoundDirector.FallAfter, SoundDirector.FallAfter + BlowFeel.LongestHitStop + 0.05);
    }

    // A world point seen at the given share of the screen's width, halfway up, in front of the drawing camera.
    private static Vector3 Seen(ShippedGame game, float across)
    {
        var camera = game.Sight.Camera!;
        // The share may lie outside 0 to 1: -2 gives a point far off to the left, at the same
        // depth of 6.
        return camera.ScreenToWorldPoint(new Vector3(across * camera.pixelWidth, 0.5f * camera.pixelHeight, 6f));
    }

    [Fact]
    public void Blow_after_blow_of_one_kind_takes_another_variant_at_a_pitch_spread_of_about_eight_per_cent()
    {
        using var game = new ShippedGame(_data);
        game.Heard.Clear();
        for (int i = 0; i < 30; i++) Land(game, new BlowLanded { Kind = BlowKind.Limb, Speed = 10f, Point = Seen(game, 0.5f) });

        var punches = game.Heard.PlayedNamed(SoundNames.Punch).ToList();
        Assert.Equal(30, punches.Count);
        // Neighbouring plays must differ in variant, though a variant may return later in the run.
        for (int i = 1; i < punches.Count; i++) Assert.NotEqual(punches[i - 1].Variant, punches[i].Variant);
        Assert.True(punches.Select(p => p.Variant).Distinct().Count() >= 3);
        // The same blow, asked at one pitch, heard across most of ±8 %.
        var ratios = punches.Select(p => p.Rate / p.Pitch).ToList();
        // Dividing by the asked pitch leaves the random part alone. The limits are 8 % either way
        // plus 0.001 for rounding.
        Assert.All(ratios, r => Assert.InRange(r, 0.919f, 1.081f));
        // The full range is 0.16 wide, and thirty blows must cover over 0.1 of it, so a token
        // variation would not pass.
        Assert.True(ratios.Max() - ratios.Min() > 0.1f, $"pitches {ratios.Min()} to {ratios.Max()}");
    }

    [Fact]
    public void A_blow_is_heard_where_it_lands_on_the_screen_and_its_fall_there_too()
    {
        using var game = new ShippedGame(_data);
        game.Heard.Clear();
        float[] across = [0.1f, 0.3f, 0.5f, 0.7f, 0.9f, -2f];
        foreach (float x in across)
        {
            Land(game, new BlowLanded { Kind = BlowKind.Hammer, Speed = 10f, Point = Seen(game, x) });
            // Time for the blow's fall to sound before the next blow lands, which keeps the two
            // lists in the same order.
            game.Test.Host.RunFor(0.6f);
        }

        var blows = game.Heard.PlayedNamed(SoundNames.HammerThud).Select(p => p.Pan).ToList();
        var falls = game.Heard.PlayedNamed(SoundNames.BodyFall).Select(p => p.Pan).ToList();
        // Left of the middle is left, right is right, in proportion; far off the screen is no further than its edge.
        float[] expected = [.. across.Select(x => SoundPlace.Spread * Math.Clamp(2f * x - 1f, -1f, 1f))];
        Assert.Equal(expected.Length, blows.Count);
        // The share 0.1 gives 2 * 0.1 - 1 = -0.8 of Spread, 0.5 gives 0, and -2 gives -5, held at
        // -1.
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], blows[i], 2);
        // The fall takes exactly the pan of its blow, although it sounds later.
        Assert.Equal(blows, falls);
        // A button's tap is the interface's, in the middle.
        game.OpenSettings();
        Assert.Equal(0f, game.Heard.PlayedNamed(SoundNames.ButtonTap).Last().Pan);
    }

    [Fact]
    public void A_blow_dips_the_music_for_a_moment_and_the_softest_blow_is_not_much_softer_than_the_hardest()
    {
        using var game = new ShippedGame(_data);
        var mixer = game.Audio.Mixer;
        Assert.Equal(1f, mixer.MusicDuck);
        Land(game, new BlowLanded { Kind = BlowKind.Blade, Speed = 2f });
        // The duck needs a moment to come down, so the level is read a few frames after the blow.
        game.Test.Host.RunFor(0.05f);
        Assert.Equal(SoundDirector.BlowDuck, mixer.MusicDuck, 2);
        game.Test.Host.RunFor(0.5f);
        // Back to exactly 1, so repeated blows cannot leave the music a little quieter each time.
        Assert.Equal(1f, mixer.MusicDuck);
        // Even speed 0 keeps at least 0.7 of full volume.
        Assert.InRange(BlowFeel.Volume(0f, false), 0.7f, 1f);

        // With effects off a blow is silent, and leaves the music as it is.
        game.Settings.SetSound(false);
        game.Test.Host.RunFrame();
        Land(game, new BlowLanded { Kind = BlowKind.Blade, Speed = 20f });
        game.Test.Host.RunFor(0.05f);
        Assert.Equal(1f, mixer.MusicDuck);
    }

    [Fact]
    public void After_a_level_ends_the_lobby_loop_comes_back_with_a_fade_not_at_once()
    {
        using var game = new ShippedGame(_data);
        game.Settings.SetSound(false); // the music alone, without the stinger over it
        game.Test.Host.RunFor(1f);
        EventAggregator.Post(game, new GameLevelEnd());
        // Stops 0.1 s short of the music's return, when the output must still be close to silent.
        game.Test.Host.RunFor(SoundDirector.MusicBackAfter - 0.1f);
        Assert.True(game.Heard.LastBlockPeak < 1e-3f, $"{game.Heard.LastBlockPeak} before the music is back");

        // Frame by frame from its return: rising over the fade, not there within a few frames.
        var peaks = new List<float>();
        // Ninety frames are 1.5 s, enough to take in the return and a loud stretch of the loop to
        // compare with.
        for (int i = 0; i < 90; i++)
        {
            game.Test.Host.RunFrame();
            peaks.Add(game.Heard.LastBlockPeak);
        }
        int back = peaks.FindIndex(p => p > 1e-3f);
        // FindIndex gives -1 if the music never returns, which fails here too. The return is due
        // about 6 frames in, and an upper limit of 20 also keeps back + 3 inside the list.
        Assert.InRange(back, 0, 20);
        float full = peaks.Max();
        // Three frames after it is first heard, the music must still be under a quarter of the
        // highest peak. A start at full level would fail.
        Assert.True(peaks[back + 3] < 0.25f * full, $"{peaks[back + 3]} three frames in, against {full}");
    }

    [Fact]
    public void A_held_limb_swung_fast_swishes_once_a_swing_where_it_is_and_a_slow_drag_is_silent()
    {
        using var game = new ShippedGame(_data);
        var pointer = game.Test.Context.Get<ScriptedPointer>();
        var host = game.Test.Host;
        // Into level 1's fight as a player gets there: a leg weapon, a hand weapon, START.
        foreach (var legs in (bool[])[true, false])
        {
            pointer.Tap(game.Sight.Stands().First(s => s.IsLegs == legs).Point);
            host.RunFor(0.6f);
        }
        game.Tap(game.Scene.Interface.Lobby.StartButton!);
        // The fight is ready when the four limb handles are on the screen; until then there is no
        // hand to grab.
        host.RunUntil(() => game.Sight.Handles().Count == 4, 40f, "the handles");

        var hand = game.Sight.Handles().First(h => h.Limb == global::Core.Gameplay.Limb.RightHand);
        var handles = game.Scene.Interface.Handles;
        float width = game.Sight.ScreenWidth, height = game.Sight.ScreenHeight;
        pointer.PressAt(hand.Point);
        host.RunFor(0.1f);
        // Drops the sounds of the lobby and the start, so the swishes counted from here come from
        // the drags below.
        game.Heard.Clear();

        // The enemy's first blow can come a second after the handles: each part is short, and the hand is
        // still held after it, so nothing here passes only because the grab was lost.
        // A slow drag: a tenth of the screen's height in 0.4 s, and no swish.
        pointer.MoveTo(hand.Point + new Vector2(0f, 0.1f * height), frames: 24);
        host.RunUntil(() => pointer.IsIdle, 2f, "the slow drag");
        Assert.NotNull(handles.Held);
        Assert.Empty(game.Heard.PlayedNamed(SoundNames.LimbSwish));

        // A fast swing across the screen and back: a swish each way, heard where the hand is on the screen then.
        var seen = new Dictionary<double, float>();
        // Runs until the pointer's move has ended and then for the given seconds. The counter is
        // put back to 0 while the pointer moves, so the wait begins at the end of the move.
        void Follow(float after)
        {
            for (int i = 0; !pointer.IsIdle || i < after / host.FrameTime; i++)
            {
                if (!pointer.IsIdle) i = 0;
                host.RunFrame();
                // Keyed by exact real time, so that a swish can be matched to the frame it sounded
                // in. Held must not be null, so a lost grab fails here at once.
                seen[game.Test.Context.Time.RealTimeExact] = SoundPlace.Pan(game.Sight.Camera, handles.Held!.Target!.position);
            }
        }
        var start = pointer.Position;
        // About a third of the width in 6 frames, or 0.1 s, against the slow drag's 24 frames for
        // a tenth of the height.
        pointer.MoveTo(start + new Vector2(-0.35f * width, 0.05f * height), frames: 6);
        Follow(0.3f);
        Assert.NotNull(handles.Held);
        // The extra 0.3 s of waiting would reveal a second swish from the same swing.
        Assert.Single(game.Heard.PlayedNamed(SoundNames.LimbSwish));
        pointer.MoveTo(start, frames: 6);
        Follow(0.15f);
        Assert.NotNull(handles.Held);
        var swishes = game.Heard.PlayedNamed(SoundNames.LimbSwish).ToList();
        Assert.Equal(2, swishes.Count);
        foreach (var swish in swishes)
        {
            Assert.True(swish.Pan < -0.1f, $"pan {swish.Pan}: the hand is out to the left");
            // The lookup throws if no followed frame has the swish's time. One decimal is enough,
            // as the hand moves far within a single frame.
            Assert.Equal(seen[swish.RealTime], swish.Pan, 1);
        }
        pointer.Release();
        host.RunFrames(2);
    }
}
