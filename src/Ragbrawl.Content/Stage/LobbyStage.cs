using Ragbrawl.Content.Interface;

namespace Ragbrawl.Content.Stage;

/// <summary>
/// The cameras for any window shape: the lobby camera frames the assembly machine into the lobby screen's stage,
/// and the fight camera looks closer in a wide window.
/// </summary>
public static class LobbyStage
{
    public static void Link(CameraRig cameras, AssemblyMachine assembly, InterfaceLayout ui)
    {
        var fight = cameras.Main.gameObject.AddComponent<WideFieldOfView>();
        fight._tallFieldOfView = CameraRigBuilder.FieldOfView;
        fight._wideFieldOfView = WideFightFieldOfView;
        fight._wideFrom = DesktopInterfaceBuilder.WideFrom;

        var framing = cameras.Lobby.gameObject.AddComponent<StageFraming>();
        framing.Wire(new StageFraming.Wiring { Stage = DesktopInterfaceBuilder.Stage(ui.Lobby), Subject = assembly.OutlineSpace });
        framing._points = [.. assembly.Outline];
        // The lineup frames the machine afresh when a bought weapon's stand widens a group.
        assembly.Lineup?.Wire(assembly.Lineup.Wired with { Framing = framing });
    }

    /// <summary>The fight camera's field of view in a wide window: the fighters a third larger than at 50°.</summary>
    public const float WideFightFieldOfView = 38f;
}
