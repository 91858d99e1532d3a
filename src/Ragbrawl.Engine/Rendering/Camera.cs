using System.Numerics;

namespace Ragbrawl.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward (+Z), up along its up. Screen points are pixels
/// of the host's screen with the origin at the bottom-left corner, y up; their z is the distance in front of
/// the camera along its forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    internal float _depth;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    /// <summary>What the camera clears to before drawing.</summary>
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>
    /// Drawn after other cameras, it still paints its own sky over their picture instead of drawing on top of it,
    /// so what they see is hidden (a replay's camera over the game's).
    /// </summary>
    public bool clearsPicture;

    /// <summary>Drawing order: higher depth draws later, over the others.</summary>
    public float depth
    {
        get => _depth;
        set
        {
            _depth = value;
            if (isActiveAndEnabled) World?.SortCameras();
        }
    }

    /// <summary>The first enabled camera tagged "MainCamera" in the current context.</summary>
    public static Camera? main => EngineContext.Current.Get<RenderWorld>().MainCamera;

    /// <summary>Enabled cameras in drawing order.</summary>
    public static IReadOnlyList<Camera> allCameras => EngineContext.Current.Get<RenderWorld>().Cameras;

    public int pixelWidth => Context?.ScreenWidth ?? EngineContext.Current.ScreenWidth;

    public int pixelHeight => Context?.ScreenHeight ?? EngineContext.Current.ScreenHeight;

    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    private EngineContext? Context => IsAttached ? gameObject.scene?.Context : null;

    private RenderWorld? World => Context?.Get<RenderWorld>();

    internal override void EngineEnable() => World?.Add(this);

    internal override void EngineDisable() => World?.Remove(this);

    internal override void EngineDestroy() => World?.Remove(this);

    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint - transform.position, Quaternion.Conjugate(transform.rotation));
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Rotation.Deg2Rad);
        float z = local.Z;
        // A point behind the camera still gets a finite answer; callers check z.
        float w = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = local.X / (w * tanHalf * aspect);
        float ny = local.Y / (w * tanHalf);
        return new Vector3((nx * 0.5f + 0.5f) * pixelWidth, (ny * 0.5f + 0.5f) * pixelHeight, z);
    }

    /// <summary>The world point at screen pixel (x, y) that lies <c>z</c> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var d = CameraSpaceDirection(screenPoint.X, screenPoint.Y);
        return transform.position + Vector3.Transform(d * screenPoint.Z, transform.rotation);
    }

    /// <summary>The ray from the near plane through screen pixel (x, y), pointing away from the camera.</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint)
    {
        var d = CameraSpaceDirection(screenPoint.X, screenPoint.Y);
        var rot = transform.rotation;
        var origin = transform.position + Vector3.Transform(d * nearClipPlane, rot);
        return new Ray(origin, Vector3.Transform(d, rot));
    }

    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(new Vector3(screenPoint, 0f));

    /// <summary>World to camera space (row vectors, as System.Numerics multiplies): camera at the origin looking along +Z.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>
    /// Left-handed perspective projection (row vectors) into clip space with x, y in [-1, 1] (y up) and depth in [0, 1].
    /// </summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float yScale = 1f / MathF.Tan(fieldOfView * 0.5f * Rotation.Deg2Rad);
            float xScale = yScale / aspect;
            float n = nearClipPlane, f = farClipPlane;
            return new Matrix4x4(
                xScale, 0f, 0f, 0f,
                0f, yScale, 0f, 0f,
                0f, 0f, f / (f - n), 1f,
                0f, 0f, -n * f / (f - n), 0f);
        }
    }

    // Direction in camera space with z = 1 through the given pixel.
    private Vector3 CameraSpaceDirection(float x, float y)
    {
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Rotation.Deg2Rad);
        float nx = pixelWidth > 0 ? x / pixelWidth * 2f - 1f : 0f;
        float ny = pixelHeight > 0 ? y / pixelHeight * 2f - 1f : 0f;
        return new Vector3(nx * tanHalf * aspect, ny * tanHalf, 1f);
    }
}
