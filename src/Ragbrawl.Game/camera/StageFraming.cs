using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

/// <summary>
/// Places its camera so that a set of points (the assembly machine's outline: the board, the fighter, the
/// stands with their captions) fills a part of the screen, the stage, that the interface leaves free: below the
/// level badge and above the start button in a tall window, left of the controls in a wide one. The camera
/// keeps its direction and field of view; it moves back, across and up. Worked out again when the screen or the
/// stage changes, so the machine follows a resize.
/// </summary>
public sealed class StageFraming : Behaviour
{
    /// <summary>The stage rectangle and the subject it frames.</summary>
    public sealed record Wiring
    {
        /// <summary>The screen part to fill; none: the whole screen.</summary>
        public Ragbrawl.Engine.UI.RectTransform? Stage { get; init; }
        public Transform? Subject { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Ragbrawl.Engine.UI.RectTransform? _stage => Wired.Stage;

    /// <summary>What must be seen, in <see cref="_subject"/>'s space.</summary>
    internal List<Vector3> _points = new();

    internal Transform? _subject => Wired.Subject;

    private Camera? _camera;
    private Rect _framedStage;
    private int _framedWidth = -1;
    private int _framedHeight = -1;
    private Vector3 _framedSubject;

    /// <summary>Frames again now (done by itself when the screen or the stage changes).</summary>
    public void Frame()
    {
        _camera ??= GetComponent<Camera>();
        if (_camera is null || _points.Count == 0) return;
        var context = gameObject.scene?.Context ?? EngineContext.Current;
        int w = context.ScreenWidth, h = context.ScreenHeight;
        var stage = _stage is { } rt && rt.gameObject.activeInHierarchy ? rt.rect : new Rect(0, 0, w, h);
        _framedStage = stage;
        _framedWidth = w;
        _framedHeight = h;
        _framedSubject = _subject?.position ?? Vector3.Zero;
        if (w <= 0 || h <= 0 || stage.width <= 1f || stage.height <= 1f) return;

        // The stage in normalised screen units (-1..1), a little inside so nothing touches its edge.
        float x0 = stage.xMin / w * 2f - 1f, x1 = stage.xMax / w * 2f - 1f;
        float y0 = stage.yMin / h * 2f - 1f, y1 = stage.yMax / h * 2f - 1f;
        var rotation = transform.rotation;
        var toCamera = Quaternion.Conjugate(rotation);
        float tanY = MathF.Tan(_camera.fieldOfView * 0.5f * Rotation.Deg2Rad);
        float tanX = tanY * w / h;
        Span<Vector3> q = stackalloc Vector3[Math.Min(_points.Count, 64)];
        float nearest = float.MaxValue;
        for (int i = 0; i < q.Length; i++)
        {
            var world = _subject is null ? _points[i] : _subject.TransformPoint(_points[i]);
            q[i] = Vector3.Transform(world, toCamera);
            nearest = MathF.Min(nearest, q[i].Z);
        }

        // Back off until every point fits; then centre the points in the room left.
        float near = nearest - _camera.nearClipPlane * 4f - 0.5f, far = nearest - 200f;
        if (!Fits(q, far, x0, x1, y0, y1, tanX, tanY, out _, out _)) return;
        for (int i = 0; i < 40; i++)
        {
            float mid = (near + far) * 0.5f;
            if (Fits(q, mid, x0, x1, y0, y1, tanX, tanY, out _, out _)) far = mid;
            else near = mid;
        }
        Fits(q, far, x0, x1, y0, y1, tanX, tanY, out float cx, out float cy);
        transform.position = Vector3.Transform(new Vector3(cx, cy, far), rotation);
    }

    // Whether a camera at depth cz sees every point inside the box, and where across and up it then stands.
    private static bool Fits(ReadOnlySpan<Vector3> q, float cz, float x0, float x1, float y0, float y1, float tanX, float tanY,
        out float cx, out float cy)
    {
        float xLo = float.MinValue, xHi = float.MaxValue, yLo = float.MinValue, yHi = float.MaxValue;
        foreach (var p in q)
        {
            float depth = p.Z - cz;
            if (depth <= 0f)
            {
                cx = cy = 0f;
                return false;
            }
            xLo = MathF.Max(xLo, p.X - x1 * depth * tanX);
            xHi = MathF.Min(xHi, p.X - x0 * depth * tanX);
            yLo = MathF.Max(yLo, p.Y - y1 * depth * tanY);
            yHi = MathF.Min(yHi, p.Y - y0 * depth * tanY);
        }
        cx = (xLo + xHi) * 0.5f;
        cy = (yLo + yHi) * 0.5f;
        return xLo <= xHi && yLo <= yHi;
    }

    protected override void OnEnable() => Frame();

    protected override void LateUpdate()
    {
        var context = gameObject.scene?.Context ?? EngineContext.Current;
        var stage = _stage is { } rt && rt.gameObject.activeInHierarchy ? rt.rect : new Rect(0, 0, context.ScreenWidth, context.ScreenHeight);
        var subject = _subject?.position ?? Vector3.Zero;
        if (context.ScreenWidth != _framedWidth || context.ScreenHeight != _framedHeight || stage != _framedStage || subject != _framedSubject)
            Frame();
    }
}
