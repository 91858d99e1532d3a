/*
 * Checks how keys are bound to actions, how the choices are saved and read back, and how the
 * controls card words them. Some tests use a KeyBindings without preferences; others open runs
 * through Run, which share one temporary folder, so a later run sees what an earlier one saved.
 * Within a run, input comes from a scripted keyboard and takes effect when a frame is run. Choices
 * reach the next run only after Save has been called.
 */
using global::Core.Controls;
using global::Core.PlayerModule;
using global::Core.UI;
using Ragbrawl.Engine;
using GameControls = global::Core.Controls.Controls;

namespace Ragbrawl.Game.Tests.Controls;

/// <summary>The keys of the actions: changed, refused, restored, and read back from a file, damaged or not.</summary>
public sealed class KeyBindingsTests : IDisposable
{
    /// <summary>
    /// Each test gets a folder of its own, so saved keys cannot leak from one test into another.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("ragbrawl-keys-").FullName;
    private readonly List<TestHost> _hosts = new();

    /// <summary>
    /// The hosts go first, since they work in the folder that is then deleted with all its
    /// contents.
    /// </summary>
    public void Dispose()
    {
        foreach (var host in _hosts) host.Dispose();
        Directory.Delete(_data, true);
    }

    /// <summary>A new run on the same data folder: its preferences, and the run's controls read from them.</summary>
    private (TestHost Host, Preferences Preferences, GameControls Controls) Run()
    {
        var host = new TestHost(dataDirectory: _data);
        _hosts.Add(host);
        // Preferences and controls come from the same context, so a key rebound through the
        // controls is written by saving these preferences.
        return (host, Preferences.Of(host.Context), host.Context.Get<GameControls>());
    }

    [Fact]
    public void Every_action_has_its_own_default_key_and_none_is_one_the_game_keeps()
    {
        var keys = new KeyBindings(null);
        // Joins each action's fixed keys, such as the arrows, with its changeable one. A key found
        // twice would trigger two actions at once.
        var all = ControlActions.All.ToArray().SelectMany(a => a.FixedKeys().Append(keys.KeyOf(a))).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.DoesNotContain(all, k => ControlActions.Reserved.Contains(k));
    }

    /// <summary>
    /// Covers the grounds for refusal: a key another action was given, a fixed key of another
    /// action (the right arrow), a key the game reserves, and a number that names no key.
    /// </summary>
    public static TheoryData<ControlAction, KeyCode, string> Refusals => new()
    {
        { ControlAction.AimUp, KeyCode.D, "D is already used for AIM RIGHT" },
        { ControlAction.PickLeftHand, KeyCode.RightArrow, "\u2192 is already used for AIM RIGHT" },
        { ControlAction.Pause, KeyCode.Space, "SPACE is already used for HOLD / LET GO" },
        { ControlAction.Hold, KeyCode.Escape, "ESC is kept for the game itself" },
        { ControlAction.NextLimb, KeyCode.F11, "F11 is kept for the game itself" },
        { ControlAction.AimFaster, (KeyCode)999, "That key cannot be used" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_key_in_use_or_kept_by_the_game_is_refused_with_a_reason_and_nothing_changes(ControlAction action, KeyCode key, string reason)
    {
        // Without preferences the bindings start from the defaults, so the reasons can name D and
        // SPACE as taken.
        var keys = new KeyBindings(null);
        int changes = 0;
        keys.OnChanged += () => changes++;
        var before = keys.KeyOf(action);
        Assert.False(keys.TryRebind(action, key, out var refusal));
        Assert.Equal(reason, refusal);
        Assert.Equal(before, keys.KeyOf(action));
        // A refusal must not raise the change event, or listeners would update for a change that
        // did not happen.
        Assert.Equal(0, changes);
    }

    [Fact]
    public void A_changed_key_acts_at_once_and_the_old_one_no_longer_does()
    {
        var (host, _, controls) = Run();
        var input = host.Context.Get<InputState>();
        Assert.True(controls.Bindings.TryRebind(ControlAction.AimUp, KeyCode.I, out _));
        host.Context.Get<ScriptedKeyboard>().Down(KeyCode.I);
        host.Host.RunFrame();
        Assert.True(controls.Bindings.Held(input, ControlAction.AimUp));
        host.Context.Get<ScriptedKeyboard>().Up(KeyCode.I);
        host.Context.Get<ScriptedKeyboard>().Down(KeyCode.W);
        host.Host.RunFrame();
        Assert.False(controls.Bindings.Held(input, ControlAction.AimUp));
        // The arrow always aims up, whatever key was chosen.
        host.Context.Get<ScriptedKeyboard>().Down(KeyCode.UpArrow);
        host.Host.RunFrame();
        Assert.True(controls.Bindings.Held(input, ControlAction.AimUp));
        // The focus ring moves with the chosen key too.
        Assert.Contains(KeyCode.I, host.Context.Get<Ragbrawl.Engine.UI.FocusNavigator>().Keys.Up);
    }

    [Fact]
    public void Chosen_keys_are_kept_for_the_next_run_and_restoring_forgets_them()
    {
        // Three runs in a row: the first saves two changed keys, the second reads them, restores
        // the defaults and saves, and the third shows that nothing of the change is left.
        var (host, preferences, controls) = Run();
        Assert.True(controls.Bindings.TryRebind(ControlAction.AimUp, KeyCode.I, out _));
        // A swap in two steps: W freed, then taken by another action.
        Assert.True(controls.Bindings.TryRebind(ControlAction.AimDown, KeyCode.W, out _));
        // Aim up had to leave W first: asked for while still in use, W would have been refused.
        Assert.True(preferences.Save());
        host.Host.Quit();

        var (_, preferences2, controls2) = Run();
        Assert.Equal(KeyCode.I, controls2.Bindings.KeyOf(ControlAction.AimUp));
        Assert.Equal(KeyCode.W, controls2.Bindings.KeyOf(ControlAction.AimDown));
        controls2.Bindings.RestoreDefaults();
        // Restoring removes the stored entry instead of writing the default key into it, so the
        // preferences answer null.
        Assert.Null(preferences2.KeyBinding(nameof(ControlAction.AimUp)));
        Assert.True(preferences2.Save());

        var (_, _, controls3) = Run();
        Assert.Equal(KeyCode.W, controls3.Bindings.KeyOf(ControlAction.AimUp));
        Assert.Equal(KeyCode.S, controls3.Bindings.KeyOf(ControlAction.AimDown));
    }

    [Fact]
    public void Kept_keys_that_name_no_key_or_clash_fall_back_to_the_defaults_with_a_line_and_every_action_keeps_a_key()
    {
        // As a damaged or hand-edited file would have them.
        var (host, preferences, _) = Run();
        // Written straight to the preferences, past the checks of TryRebind: a number that is no
        // key, a key the game reserves, and D, which already belongs to aim right.
        preferences.SetKeyBinding(nameof(ControlAction.AimUp), 12345);
        preferences.SetKeyBinding(nameof(ControlAction.Pause), (int)KeyCode.Escape);
        preferences.SetKeyBinding(nameof(ControlAction.ShowControls), (int)KeyCode.D);
        Assert.True(preferences.Save());
        host.Host.Quit();

        var (host2, _, controls) = Run();
        var keys = controls.Bindings;
        Assert.Equal(KeyCode.W, keys.KeyOf(ControlAction.AimUp));
        Assert.Equal(KeyCode.P, keys.KeyOf(ControlAction.Pause));
        Assert.Equal(KeyCode.F1, keys.KeyOf(ControlAction.ShowControls));
        // In the clash over D, the action that has it by default keeps it and the one read from
        // the file gives way. The three bad entries leave one log line each.
        Assert.Equal(KeyCode.D, keys.KeyOf(ControlAction.AimRight));
        Assert.Equal(3, host2.Log.Errors.Count(e => e.Contains("The key kept for")));
        var used = ControlActions.All.ToArray().Select(keys.KeyOf).ToList();
        Assert.Equal(used.Count, used.Distinct().Count());
    }

    [Fact]
    public void The_controls_card_lists_every_action_with_its_keys_and_each_device_has_its_own_lines()
    {
        // One key is changed first, so the card must show the current binding and not the default.
        // The fixed arrow follows it, as in "I / ↑".
        var keys = new KeyBindings(null);
        Assert.True(keys.TryRebind(ControlAction.AimUp, KeyCode.I, out _));
        var board = ControlsCardLines.For(InputDevice.Keyboard, keys, clickToGrab: false);
        foreach (var action in ControlActions.All)
            Assert.Contains(new ControlsLine(action.Caption(), ControlsCardLines.KeysOf(keys, action)), board);
        Assert.Contains(new ControlsLine("AIM UP", "I / \u2191"), board);
        Assert.Contains(board, l => l.Caption == "BACK" && l.Control == "ESC");
        Assert.Contains(ControlsCardLines.For(InputDevice.Gamepad, keys, false), l => l is { Caption: "HOLD / LET GO", Control: "A" });
        // The pointer's line for letting go depends on the last argument: with click-to-grab on, a
        // second click lets go; with it off, lifting the button does.
        Assert.Contains(ControlsCardLines.For(InputDevice.Pointer, keys, true), l => l is { Caption: "LET GO", Control: "CLICK AGAIN" });
        Assert.Contains(ControlsCardLines.For(InputDevice.Pointer, keys, false), l => l is { Caption: "LET GO", Control: "LIFT THE BUTTON" });
    }

    /// <summary>
    /// Values between the sizes go to the nearer one: 149 is 1 away from 150 and 24 away from 125.
    /// Values beyond the ends read as the smallest, 100, or the largest, 150.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(125, 125)]
    [InlineData(149, 150)]
    [InlineData(-7, 100)]
    [InlineData(int.MaxValue, 150)]
    public void A_kept_text_size_reads_as_the_nearest_one_offered(int kept, int reads)
    {
        var (_, preferences, _) = Run();
        preferences.TextSize = kept;
        Assert.Equal(reads, preferences.TextSize);
    }
}
