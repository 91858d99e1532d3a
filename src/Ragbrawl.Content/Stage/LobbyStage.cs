using Ragbrawl.Content.Interface;

namespace Ragbrawl.Content.Stage;

/// <summary>The lobby camera frames the assembly machine into the lobby screen's stage, whatever the window's shape.</summary>
public static class LobbyStage
{
    public static void Link(CameraRig cameras, AssemblyMachine assembly, InterfaceLayout ui)
    {
        var framing = cameras.Lobby.gameObject.AddComponent<StageFraming>();
        framing._stage = DesktopInterfaceBuilder.Stage(ui.Lobby);
        framing._subject = assembly.OutlineSpace;
        framing._points = [.. assembly.Outline];
    }
}
