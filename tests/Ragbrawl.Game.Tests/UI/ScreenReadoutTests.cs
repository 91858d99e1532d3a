/*
 * Compares what ScreenReadout reports with the state of a live scene built by FighterRig on a
 * TestHost. The tests change a view, a bar, a limb handle or an enemy's mark directly, then read
 * the same thing through the readout. Window tests work on the scene as built, while the bar,
 * handle and mark tests must call StartFight first. The constructor sets the screen width before
 * it builds the rig, and xUnit makes a new instance for each case, so changes to the rig's objects
 * stay within one case.
 */
using System.Numerics;
using Core.Gameplay;
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;
using Ragbrawl.Game.Tests.Fighter;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.UI;

/// <summary>
/// The screen readout says what is drawn, no more: a hidden window's text and buttons are not read, a bar reads
/// the fill it draws, a handle sits where the camera projects its limb, and an enemy's "!" counts only while it
/// is up and on the screen. On the small scene with a whole built enemy in the ground fight.
/// </summary>
public sealed class ScreenReadoutTests : IDisposable
{
    private readonly TestHost _host = new(frameTime: 0.02f);
    private readonly FighterRig _rig;
    private readonly ScreenReadout _readout;

    public ScreenReadoutTests()
    {
        // Landscape, so the fighter and the enemy behind its zone are both in view.
        _host.Context.ScreenWidth = 960;
        _rig = new FighterRig(_host, realEnemy: true);
        _readout = new ScreenReadout(_host.Context);
    }

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Views => ["lobby", "game", "win", "lose"];

    // Each view: writes its text, how the readout reads it and the text expected, whether it is up, and its button.
    private (BaseView View, Func<string> Text, string Expected, Func<bool> Shown, Func<Button?> Button) View(string name)
    {
        // The text is written before the window is shown, and the readers are returned as
        // delegates so that the test can call them both while it is up and after it is hidden. Any
        // name other than the first three falls to the lose window.
        var s = _rig.Scene;
        switch (name)
        {
            case "lobby":
                s.Lobby.SetLevelNumber(5);
                return (s.Lobby, () => _readout.LobbyLevelText, "LEVEL 5", _readout.IsShown<LobbyScreen>, () => _readout.StartButton);
            case "game":
                s.Game.SetCurrentGems(42);
                return (s.Game, () => _readout.GameGemsText, "42", _readout.IsShown<GameScreen>, () => null);
            case "win":
                s.Win.SetWinLevel(7);
                return (s.Win, () => _readout.WinText, "LEVEL 7\nCOMPLETE", _readout.IsShown<WinWindow>, () => _readout.NextLevelButton);
            default:
                s.Lose.SetLoseLevel(4);
                return (s.Lose, () => _readout.LoseText, "Level 4\nFailed", _readout.IsShown<LoseWindow>, () => _readout.RetryButton);
        }
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void AViewIsReadWhileItIsShownAndNotOnceHidden(string name)
    {
        var (view, text, expected, shown, button) = View(name);
        // Taken from the scene itself, so Assert.Same proves the readout hands out the very button
        // on the window. The game view has none, and null is expected there even while it is
        // shown.
        var expectedButton = name switch
        {
            "lobby" => _rig.Scene.Lobby.StartButton,
            "win" => _rig.Scene.Win.NextLevelButton,
            "lose" => _rig.Scene.Lose.RetryButton,
            _ => null,
        };

        view.Show();
        Assert.True(shown());
        Assert.Equal(expected, text());
        Assert.Same(expectedButton, button());

        // Nothing clears the text in between, so the empty string read below comes from the window
        // being hidden.
        view.Hide();
        Assert.False(shown());
        Assert.Equal("", text());
        Assert.Null(button());
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.25f, true)]
    [InlineData(0f, false)]
    public void TheBarsReadTheFillTheyDrawAndWhetherTheyAreUp(float fill, bool visible)
    {
        _rig.StartFight();
        var enemy = _rig.ZoneEnemy(PlayerScanSystem.FightZoneTag);
        _rig.Player.LifeView!.SetHP(fill);
        _rig.Player.LifeView.SetVisible(visible);
        // The enemy gets the complement of the fighter's fill, so a readout that mixed up the two
        // bars would fail: 0.25 for the fighter leaves 0.75 for the enemy. All the fills used are
        // exact in binary, which lets the readings be compared without a tolerance.
        enemy.LifeView.SetHP(1f - fill);
        enemy.LifeView.SetVisible(visible);

        Assert.Equal(new HealthBarReading(fill, visible), _readout.FighterHealth);
        // Single also checks that the enemy is listed exactly once.
        var read = Assert.Single(_readout.Enemies(), e => e.Body == enemy.transform);
        Assert.Equal(new HealthBarReading(1f - fill, visible), read.Health);
    }

    [Fact]
    public void EachHandleSitsWhereTheCameraProjectsItsLimbAndOnlyTheTakenOneIsHeld()
    {
        // There are no handles before the fight starts.
        Assert.Empty(_readout.Handles());
        _rig.StartFight();
        _host.Host.RunFrame();

        // In the same order as the limbs expected below, because the loop pairs the two lists by
        // index.
        BodyParts[] ends = [BodyParts.AttackLeftHand, BodyParts.AttackRightHand, BodyParts.AttackLeftFoot, BodyParts.AttackRightFoot];
        var handles = _readout.Handles();
        Assert.Equal([Limb.LeftHand, Limb.RightHand, Limb.LeftLeg, Limb.RightLeg], handles.Select(h => h.Limb));
        for (int i = 0; i < handles.Count; i++)
        {
            var drawnAt = _rig.ScreenPoint(_rig.Part(ends[i]).transform.position);
            // The limb's world position is projected through the rig and may differ from the
            // handle's point by less than 3 screen units.
            Assert.True(Vector2.Distance(drawnAt, handles[i].Point) < 3f, $"handle {i} at {handles[i].Point}, its limb at {drawnAt}");
            Assert.Equal(60f, handles[i].Size);
            Assert.False(handles[i].IsHeld);
        }

        var pointer = _host.Context.Get<ScriptedPointer>();
        // Index 2 is the left leg, hence the single true in third place below. The press is
        // scripted and only takes effect as frames run.
        pointer.PressAt(handles[2].Point);
        _host.Host.RunFrames(2);
        Assert.Equal([false, false, true, false], _readout.Handles().Select(h => h.IsHeld));

        pointer.Release();
        // The handles must go as soon as the panel is off: no frame runs between this and the
        // read.
        _rig.Panel.SetActive(false);
        Assert.Empty(_readout.Handles());
    }

    [Theory]
    [InlineData("up", true)]
    [InlineData("down", false)]
    [InlineData("up out of view", false)]
    public void AnEnemysMarkCountsOnlyWhileItIsUpOnTheScreen(string how, bool seen)
    {
        _rig.StartFight();
        var enemy = _rig.ZoneEnemy(PlayerScanSystem.FightZoneTag);
        var mark = enemy.transform.FindDeep(ScreenReadout.WindUpMarkName)!;
        // Only "down" switches the mark off. "up out of view" leaves it active and lifts it 60
        // units, so that case fails if the readout looks at the active flag alone.
        mark.gameObject.SetActive(how != "down");
        if (how.EndsWith("out of view", StringComparison.Ordinal)) mark.position += new Vector3(0f, 60f, 0f);

        Assert.Equal(seen, Assert.Single(_readout.Enemies(), e => e.Body == enemy.transform).WindUpShown);
    }
}
