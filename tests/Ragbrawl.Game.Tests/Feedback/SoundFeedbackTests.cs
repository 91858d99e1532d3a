/*
 * Plays the shipped game and checks which sounds reach the recording sink, in what order and how
 * loud. Land posts a blow and runs one frame, while taps go through the game's own controls by way
 * of ShippedGame. Most tests clear the sink first, so that exact lists can be compared. The data
 * folder outlives a single game within a test, which lets a second start read the settings the
 * first one left.
 */
using Core.Events;
using Core.Feedback;
using Core.UI;

namespace Ragbrawl.Game.Tests.Feedback;

/// <summary>What the shipped game plays, heard through the headless host's recording sink.</summary>
public sealed class SoundFeedbackTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("ragbrawl-sound-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    /// <summary>
    /// The frame after the post lets the sound reach the sink, and it puts blows landed one after
    /// another in separate frames.
    /// </summary>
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
        // A second of play gives the level something to measure; the range then asks for music
        // that is audible but not loud.
        game.Test.Host.RunFor(1f);
        Assert.InRange(game.Heard.Rms, 0.01, 0.3);
        // Both lists are sorted and compared whole, so a missing, an extra or a doubled name in
        // the bank fails.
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
        float[] speeds = [2f, 8f, 14f, 20f];
        foreach (float speed in speeds) Land(game, new BlowLanded { Kind = kind, Speed = speed });

        // The whoosh of slow motion is no blow's own sound and would upset the count of one sound
        // for each blow.
        var played = game.Heard.Played.Where(p => p.Name != SoundNames.SlowMotionWhoosh).ToList();
        Assert.Equal(Enumerable.Repeat(sound, speeds.Length), played.Select(p => p.Name));
        Assert.Equal(played.Select(p => p.Volume).Order(), played.Select(p => p.Volume));
        // Sorted and without repeats together mean that the volume rises strictly from 2 to 20.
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
        Assert.Equal([SoundNames.FighterHurt], game.Heard.Played.Select(p => p.Name));

        Land(game, new BlowLanded { Kind = BlowKind.Hammer, Speed = 9f, Kills = true, Replayed = true });
        // The sink was not cleared in between, so the list holds both blows, in the order they
        // landed.
        Assert.Equal([SoundNames.FighterHurt, SoundNames.HammerThud], game.Heard.Played.Select(p => p.Name));
        // Speed 9 is moderate, yet the killing blow plays at full volume.
        Assert.Equal(1f, game.Heard.Played[^1].Volume);
    }

    [Fact]
    public void Each_toggle_silences_its_kind_at_once_and_its_value_is_kept_for_the_next_start()
    {
        // The block quits and disposes the first game before the second opens the same folder; the
        // second start depends on what the first has stored there.
        using (var game = new ShippedGame(_data))
        {
            game.OpenSettings();
            var window = game.Scene.Interface.Settings;

            game.Tap(window.SoundToggle!);
            Assert.False(game.Settings.SoundFXOn);
            Assert.False(game.Audio.EffectsOn);
            // Cleared after the tap, so that only a sound made by the next blow could fail the
            // check.
            game.Heard.Clear();
            Land(game, new BlowLanded { Kind = BlowKind.Blade, Speed = 15f });
            Assert.Empty(game.Heard.Played);
            // Turning effects off must leave the music playing: the two toggles are independent.
            Assert.Equal(SoundNames.LobbyMusic, game.Heard.Music);

            game.Tap(window.MusicToggle!);
            Assert.Null(game.Heard.Music);
            // The loop's name goes at once, but the peak belongs to the last block mixed, so
            // frames must run before it can read silence.
            game.Test.Host.RunFrames(2);
            Assert.Equal(0f, game.Heard.LastBlockPeak);
            // Settings is what the running game goes by, while these are the stored values that
            // the next start is checked against.
            Assert.False(game.Preferences.MusicOn);
            Assert.False(game.Preferences.SoundOn);
        }

        using (var next = new ShippedGame(_data))
        {
            Assert.False(next.Settings.SoundFXOn);
            Assert.False(next.Settings.MusicOn);
            Assert.Null(next.Heard.Music);
            Land(next, new BlowLanded { Kind = BlowKind.Blade, Speed = 15f });
            Assert.Empty(next.Heard.Played);

            // Music goes on first while effects are still off, which shows that each comes back
            // without the other.
            next.OpenSettings();
            next.Tap(next.Scene.Interface.Settings.MusicToggle!);
            Assert.Equal(SoundNames.LobbyMusic, next.Heard.Music);
            next.Tap(next.Scene.Interface.Settings.SoundToggle!);
            Land(next, new BlowLanded { Kind = BlowKind.Blade, Speed = 15f });
            // Contains is enough here, as taps may have added sounds of their own.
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
        // The window has to be closed before the stand is tapped, or the tap could land on the
        // window.
        Assert.False(game.Sight.IsShown<SettingsWindow>());

        var stand = game.Sight.Stands()[0];
        // A stand is given as a point and not as a control, so the pointer is used directly and
        // the frames are run by hand.
        game.Test.Context.Get<Ragbrawl.Engine.ScriptedPointer>().Tap(stand.Point);
        game.Test.Host.RunFor(0.2f);
        EventAggregator.Post(game, new ShotFired());
        // The list is exact: opening and closing the window give two button taps, and the stand
        // gives its own sound without a third.
        Assert.Equal([SoundNames.ButtonTap, SoundNames.ButtonTap, SoundNames.StandPick, SoundNames.Gunshot], game.Heard.Played.Select(p => p.Name));

        game.Heard.Clear();
        Land(game, new BlowLanded { Kind = BlowKind.Limb, Speed = 10f });
        // The sink was cleared just before the blow, so the first entry is the blow's own sound
        // and its time is where the wait is measured from.
        double struck = game.Heard.Played[0].RealTime;
        game.Test.Host.RunFor(1f);
        var fall = Assert.Single(game.Heard.PlayedNamed(SoundNames.BodyFall));
        // The fall follows on game time, which the blow's hit-stop held back for a moment.
        Assert.InRange(fall.RealTime - struck, SoundDirector.FallAfter, SoundDirector.FallAfter + BlowFeel.LongestHitStop + 0.05);
    }
}
