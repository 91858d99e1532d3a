/*
 * Runs the assembly view together with a real model on the headless clock. The constructor
 * connects the model's callbacks to the view, so a choice on the model changes the shown weapons,
 * slides the row of stands and types the next prompt. Points 0, 1 and 2 put the row at z 0, 4 and
 * 8, with the prompts for legs, hands and fight. The later tests skip the model and call the view
 * directly.
 */
using Core.Gameplay;
using Core.PlayerAssamble;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Tweens;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Assembly;

public sealed class AssemblySceneTests : IDisposable
{
    // Frames of 0.05 s: 20 to the second, so times below fall on frame ends.
    private readonly TestHost _host = new(frameTime: 0.05f);
    private readonly PlayerAssambleView _view;
    private readonly PlayerAssambleModel _model = new();

    public AssemblySceneTests()
    {
        var root = new GameObject("Assembly");
        _view = WeaponRig.Machine(root);
        _host.Scene.Add(root);
        _model.OnAssambleComplete += _view.OnPlayerAssambleComplete;
        _model.OnHandPartsPrepared += _view.OnHandPartsPrepared;
        _model.OnHandsPartChanged += _view.OnHandsPartChanged;
        _model.OnLegPartsPrepared += _view.OnLegPartsPrepared;
        _model.OnLegsPartChanged += _view.OnLegsPartChanged;
    }

    public void Dispose() => _host.Dispose();

    private void Seconds(float s) => _host.Host.RunFor(s);

    [Fact]
    public void TheStepsSlideTheRowAndTypeEachPrompt()
    {
        // Starts the row at the far point, so the slide to point 0 has a distance to cover.
        _view._allStands!.transform.localPosition = new System.Numerics.Vector3(0, 0, 8f);
        _model.InitNoneParts();
        Assert.All(new Component[] { _view._playerLeftHands!, _view._playerRightLegs! }, s => Assert.Empty(WeaponRig.Shown(s)));

        // The slide to point 0 starts on the next tween update, and with it the prompt.
        Seconds(0.05f);
        // Half a second in all: the prompt is complete while the one-second slide is halfway. 0.5
        // cubed is 0.125, so the row stands at 8 - 1 = 7.
        Seconds(0.45f);
        Assert.Equal("CHOOSE\nLEGS", WeaponRig.BoardText(_view));
        // In-cubic: at half time the row has covered an eighth of the way.
        Assert.Equal(8f - 8f * 0.125f, WeaponRig.RowZ(_view), 2);
        Seconds(0.55f);
        Assert.Equal(0f, WeaponRig.RowZ(_view), 4);

        _model.AssambleLegsPart(LegsParts.Hummer2);
        Assert.Equal(["Hummer2"], WeaponRig.Shown(_view._playerLeftLegs!));
        Assert.Equal(["Hummer2"], WeaponRig.Shown(_view._playerRightLegs!));
        // One second of sliding plus two frames, since the slide starts only on a later tween
        // update.
        Seconds(1.1f);
        Assert.Equal((4f, "CHOOSE\nHANDS"), (WeaponRig.RowZ(_view), WeaponRig.BoardText(_view)));

        _model.AssambleHandsPart(HandParts.Knife2);
        Assert.Equal(["Knife2"], WeaponRig.Shown(_view._playerRightHands!));
        Seconds(1.1f);
        Assert.Equal((8f, "TAP TO\nFIGHT"), (WeaponRig.RowZ(_view), WeaponRig.BoardText(_view)));
    }

    [Fact]
    public void APromptIsTypedLetterByLetterOverHalfASecond()
    {
        _view.SetTextBoard(2);
        var seen = new List<string>();
        // Twelve frames make 0.6 s. Index 9 is the end of the tenth frame, at 0.5 s, where the
        // prompt must be whole; index 4 is at 0.25 s, in the middle of the typing.
        for (int i = 0; i < 12; i++)
        {
            _host.Host.RunFrame();
            seen.Add(WeaponRig.BoardText(_view));
        }
        Assert.Equal("TAP TO\nFIGHT", seen[9]);
        Assert.True(seen[4].Length is > 0 and < 12, seen[4]);
        Assert.All(seen, s => Assert.StartsWith(s, "TAP TO\nFIGHT"));
        // Twelve samples make eleven neighbouring pairs. If no pair shrinks, the count is 11, and
        // the added 1 matches the twelve samples.
        Assert.Equal(seen.Count, seen.Zip(seen.Skip(1)).Count(p => p.First.Length <= p.Second.Length) + 1);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void AnIndexWithoutAPromptLeavesTheBoardAlone(int index)
    {
        // Puts a known prompt on the board first, so that an unwanted change or clearing would
        // show.
        _view.SetTextBoard(1);
        Seconds(1f);
        _view.SetTextBoard(index);
        Seconds(1f);
        Assert.Equal("CHOOSE\nHANDS", WeaponRig.BoardText(_view));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShowingOrHidingPutsTheRowAtPointZeroAtOnce(bool visible)
    {
        // All three coordinates are off zero, and no frame runs before the check, so the whole
        // position must be reset without a slide.
        _view._allStands!.transform.localPosition = new System.Numerics.Vector3(1, 2, 8f);
        _view.SetVisible(visible);
        Assert.Equal(System.Numerics.Vector3.Zero, _view._allStands.transform.localPosition);
        Assert.Equal(visible, _view._assamblingMachine!.activeSelf);
    }

    [Fact]
    public void ANewSlideDoesNotStopOneStillRunning()
    {
        _view.AllStandsToPoint(2);
        Seconds(0.5f);
        // Starts halfway through the first slide, which ends at about 1 s; this one ends at about
        // 1.5 s, so its point is the last one written.
        _view.AllStandsToPoint(1);
        Seconds(2f);
        // Both slides ran to their end; the later-started one finished last.
        Assert.Equal(4f, WeaponRig.RowZ(_view), 4);
        Assert.Equal("CHOOSE\nHANDS", WeaponRig.BoardText(_view));
    }
}
