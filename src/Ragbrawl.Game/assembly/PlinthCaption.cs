using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

namespace Core.PlayerAssamble;

/// <summary>
/// Keeps a stand's name plate under the middle of its round plinth as the camera drawing the lobby sees it. The
/// plate stands square to the picture against the plinth's near face; seen from off to one side (a stand at the
/// end of a long row in a wide window) a plate fixed at the front drifts off the plinth's middle, so it slides
/// along that face to where the line from the camera to the plinth's upright meets it.
/// </summary>
public sealed class PlinthCaption : Behaviour
{
    /// <summary>How far from the plinth's upright the plate's face stands (just outside the plinth), and how high, in the stand's frame.</summary>
    internal float _radius = 0.225f;
    internal float _height = 0.06f;

    protected override void LateUpdate()
    {
        if (transform.parent is not { } stand || gameObject.scene?.Context.Get<RenderWorld>().DrawingCamera is not { } camera) return;
        // Seen from above, in the stand's own frame: where the camera is and which way it looks.
        var eye = stand.InverseTransformPoint(camera.transform.position);
        var look = stand.InverseTransformDirection(camera.transform.forward);
        var e = new Vector2(eye.X, eye.Z);
        var l = new Vector2(look.X, look.Z);
        if (l.LengthSquared() < 1e-6f) return;
        l = Vector2.Normalize(l);
        // The face square to the picture that touches the plinth on the camera's side: every point p with
        // p·l = −radius. The line from the eye to the upright meets it at e·(1 − t).
        float eyeAlong = Vector2.Dot(e, l);
        if (eyeAlong > -_radius - 1e-3f) return;
        float t = (eyeAlong + _radius) / eyeAlong;
        var at = e * (1f - t);
        transform.localPosition = new Vector3(at.X, _height, at.Y);
        transform.localRotation = Rotation.LookRotation(new Vector3(l.X, 0f, l.Y));
    }
}
