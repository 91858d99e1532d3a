using Core.Replay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

namespace Ragbrawl.Content.Stage;

/// <summary>The replay's object: its director, and the second camera it shows the finishing blow through (off until then).</summary>
public static class ReplayRigBuilder
{
    public const string RootName = "Replay";
    public const string CameraName = "ReplayCamera";

    public static GameObject Build()
    {
        var root = new GameObject(RootName);
        var cameraObject = new GameObject(CameraName, root.transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = CameraRigBuilder.FieldOfView;
        camera.backgroundColor = CameraRigBuilder.Sky;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 300f;
        camera.clearsPicture = true;
        camera.enabled = false;
        root.AddComponent<ReplayDirector>().Wire(new ReplayDirector.Wiring { Camera = camera });
        return root;
    }
}
