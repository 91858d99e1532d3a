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

        // The stage in normalised screen units (-1..1).
        var box = new ScreenFit.Box(stage.xMin / w * 2f - 1f, stage.xMax / w * 2f - 1f, stage.yMin / h * 2f - 1f, stage.yMax / h * 2f - 1f);
        var rotation = transform.rotation;
        var toCamera = Quaternion.Conjugate(rotation);
        float tanY = MathF.Tan(_camera.fieldOfView * 0.5f * Rotation.Deg2Rad);
        float tanX = tanY * w / h;
        Span<Vector4> q = stackalloc Vector4[Math.Min(_points.Count, 64)];
        for (int i = 0; i < q.Length; i++)
        {
            var world = _subject is null ? _points[i] : _subject.TransformPoint(_points[i]);
            q[i] = new Vector4(Vector3.Transform(world, toCamera), 0f);
        }
        // Back off until every point fits, centred in the room left.
        if (ScreenFit.Solve(q, box, tanX, tanY, _camera.nearClipPlane) is { } place)
            transform.position = Vector3.Transform(new Vector3(place.X, place.Y, place.Z), rotation);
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
