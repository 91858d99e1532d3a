using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

/// <summary>
/// The turn that shows a flat panel in the world (a health bar, the "!") square to the camera drawing the picture,
/// whichever it is (the fight's, or the replay's circling one): never edge-on.
/// </summary>
public static class CameraFacing
{
    public static Quaternion Of(Component component) =>
        (component.gameObject.scene?.Context ?? EngineContext.Current).Get<RenderWorld>().DrawingCamera?.transform.rotation ?? Quaternion.Identity;
}
