/*
 * Plays the lobby by simulated taps and checks what the player would meet: refusal toasts, the
 * timed hand-over to the game, weapons fitted to the fighter, and the settings window. Host, scene
 * and the GameStarts count come from FlowTestBase, whose constructor has already run the first
 * frame. A test taps through Scene, lets time pass with Run in frames of 0.05 s, and then reads
 * scene objects directly. The order of taps, runs and assertions is therefore the test itself:
 * moving a Run shifts the moment being checked.
 */
using Core.Gameplay;
using Core.PlayerAssamble;
using Core.States;
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Game.Tests.Support;

namespace Ragbrawl.Game.Tests.Flow;

public sealed class LobbyFlowTests : FlowTestBase
{
    /// <summary>
    /// Searches both PoolerRoot and Toasts, so a toast counts under either parent. Inactive ones
    /// are filtered out, which keeps hidden toasts from being reported. A missing root object fails
    /// the test with a null reference.
    /// </summary>
    private string[] ShownToasts() =>
        GameObject.Find("PoolerRoot")!.transform.children.Concat(GameObject.Find("Toasts")!.transform.children)
            .Where(t => t.gameObject.activeInHierarchy && t.GetComponent<ToastMessage>() is not null)
            .Select(t => t.GetComponent<ToastMessage>()!.Label!.text).ToArray();

    [Fact]
    public void AStartBeforeTheAssemblyIsCompleteNamesTheMissingWeaponAndDoesNotStart()
    {
        Scene.Tap(FlowScene.StartButtonPoint);
        Assert.Equal([LobbyState.ChooseLegsFirstMessage], ShownToasts());
        // Two seconds is twice what an accepted start takes, so a start that was only delayed
        // would show here.
        Run(2f);
        Assert.Equal(GameplayStates.Lobby, Scene.State);
        Assert.False(Scene.Levels.LevelData!.gameObject.activeSelf);
        Assert.Equal(0, GameStarts);

        // With only the legs chosen, the next refusal has to move on to the hands.
        Scene.TapStand(Scene.LegStand(LegsParts.Gun2));
        Run(1.1f);
        Scene.Tap(FlowScene.StartButtonPoint);
        // The list must hold the hands message alone, so the earlier legs toast has to be inactive
        // by now.
        Assert.Equal([LobbyState.ChooseHandsFirstMessage], ShownToasts());
        Run(2f);
        Assert.Equal((GameplayStates.Lobby, 0), (Scene.State, GameStarts));
        // The start button stays pressable: the player only has to finish the assembly.
        Assert.True(Scene.Lobby.StartButton!.interactable);
    }

    [Fact]
    public void AnAcceptedStartShowsTheLevelAtHalfASecondAndStartsTheGameAtOne()
    {
        Scene.Assemble();
        Scene.Tap(FlowScene.StartButtonPoint);
        // The buttons lock with the tap itself, before the half second that precedes the switch.
        Assert.False(Scene.Lobby.StartButton!.interactable);
        Assert.False(Scene.Lobby.SettingsButton!.interactable);

        // Eight frames in, the lobby view must still be whole; the two frames of the next Run
        // bring the switch.
        Run(0.4f);
        Assert.False(Scene.Game.gameObject.activeSelf);
        Assert.False(Scene.Levels.LevelData!.gameObject.activeSelf);
        Assert.True(Scene.AssemblyView._assamblingMachine!.activeSelf);

        Run(0.1f);
        Assert.True(Scene.Game.gameObject.activeSelf);
        // The lobby's own bar goes as the game's comes: the two are never drawn over each other.
        Assert.False(Scene.Lobby.gameObject.activeSelf);
        Assert.True(Scene.Levels.LevelData.gameObject.activeSelf);
        Assert.False(Scene.AssemblyView._assamblingMachine.activeSelf);
        Assert.Equal(0f, WeaponRig.RowZ(Scene.AssemblyView));
        // The cameras change over in the same step as the bars and the level, while the state is
        // still Lobby.
        Assert.True(Scene.MainCamera.enabled && Scene.Levels.FollowCamera!.enabled);
        Assert.False(Scene.LobbyCamera.enabled);
        Assert.Equal(GameplayStates.Lobby, Scene.State);

        // Pressing again in between changes nothing: the buttons are not pressable.
        Scene.Tap(FlowScene.StartButtonPoint);
        Scene.Tap(FlowScene.GearButtonPoint);
        Assert.False(Scene.Settings.gameObject.activeSelf);
        Assert.Equal(0, GameStarts);

        Run(0.4f);
        Assert.Equal(1, GameStarts);
        Assert.Equal(GameplayStates.Game, Scene.State);
        Assert.False(Scene.Lobby.gameObject.activeSelf);
        // Running on shows that the start event is raised once and not repeated.
        Run(2f);
        Assert.Equal(1, GameStarts);
    }

    [Fact]
    public void TheChosenWeaponsAreFittedToTheFightersLimbsAndTheOthersHidden()
    {
        Scene.Assemble(LegsParts.Hummer1, HandParts.Claws);
        var manager = Scene.Levels.PlayerData!.AssamblingManager!;
        // One choice arms both sides. Comparing the whole list also proves that no other weapon is
        // left showing on the limb.
        Assert.Equal(["Claws"], WeaponRig.Shown(manager._leftHand!));
        Assert.Equal(["Claws"], WeaponRig.Shown(manager._rightHand!));
        Assert.Equal(["Hummer1"], WeaponRig.Shown(manager._leftLeg!));
        Assert.Equal(["Hummer1"], WeaponRig.Shown(manager._rightLeg!));
        Assert.Equal(HandParts.Claws, manager.RightHandDescriptor!.handPart);
        Assert.Equal(LegsParts.Hummer1, manager.LeftLegDescriptor!.legPart);
        Assert.Equal("TAP TO\nFIGHT", WeaponRig.BoardText(Scene.AssemblyView));

        // Changing a choice after completion refits the fighter.
        Scene.TapStand(Scene.HandStand(HandParts.Gun1));
        Assert.Equal(["Gun1"], WeaponRig.Shown(manager._leftHand!));
        // The descriptor has to follow the visible weapon: going from Claws to Gun1 makes its type
        // Range.
        Assert.Equal(PlayerWeaponSystem.WeaponType.Range, manager.LeftHandDescriptor!.weaponType);
    }

    [Fact]
    public void AStandTapIsIgnoredUnderTheInterfaceAndWhileAWindowIsOpen()
    {
        var model = Scene.Levels.PlayerAssambleModel!;
        var hidden = Scene.Stands.First(s => s.name == "HiddenStand");
        // Guards the setup: the tap below proves something only while this stand's screen point
        // lies beyond the banner's edge, under the interface.
        Assert.True(Scene.ScreenPoint(hidden).Y > FlowScene.BannerBottom);
        Scene.TapStand(hidden);
        Assert.Equal(LegsParts.None, model.CurrentLeg);

        Scene.Tap(FlowScene.GearButtonPoint);
        Assert.True(Scene.Settings.gameObject.activeSelf);
        // The same stand is tapped with the window open and again after closing it, so the window
        // alone explains the different result.
        Scene.TapStand(Scene.LegStand(LegsParts.Axe1));
        Assert.Equal(LegsParts.None, model.CurrentLeg);

        Scene.Tap(FlowScene.CloseButtonPoint);
        Assert.False(Scene.Settings.gameObject.activeSelf);
        Scene.TapStand(Scene.LegStand(LegsParts.Axe1));
        Assert.Equal(LegsParts.Axe1, model.CurrentLeg);
    }

    [Fact]
    public void TheGearOpensTheSettingsWithTheProfilesValuesAndItsTogglesSetThem()
    {
        // Music is turned off first so the two toggles differ; swapped toggles or fixed defaults
        // would then fail the comparison.
        Scene.Player.Settings.SetMusic(false);
        Scene.Tap(FlowScene.GearButtonPoint);
        Assert.True(Scene.Settings.gameObject.activeSelf);
        Assert.Equal((false, true), (Scene.Settings.MusicToggle!.isOn, Scene.Settings.SoundToggle!.isOn));

        // Each tap flips one value: music goes from off to on, sound from on to off.
        Scene.Tap(FlowScene.MusicTogglePoint);
        Scene.Tap(FlowScene.SoundTogglePoint);
        Assert.Equal((true, false), (Scene.Player.Settings.MusicOn, Scene.Player.Settings.SoundFXOn));
        Scene.Tap(FlowScene.CloseButtonPoint);
        Assert.False(Scene.Settings.gameObject.activeSelf);

        Scene.Tap(FlowScene.GearButtonPoint);
        Assert.Equal((true, false), (Scene.Settings.MusicToggle.isOn, Scene.Settings.SoundToggle.isOn));
    }
}
