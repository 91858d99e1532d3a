using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;

/// <summary>
/// A camera that looks closer in a wide window: the fight is framed for a tall screen, where the width is what
/// limits it; a wide one has width to spare, so a narrower field of view shows the fighters larger and the
/// street around them still as wide as a tall window shows it or wider.
/// </summary>
public sealed class WideFieldOfView : Behaviour
{
    internal float _tallFieldOfView = 50f;
    internal float _wideFieldOfView = 38f;

    /// <summary>Width over height from which the window counts as wide.</summary>
    internal float _wideFrom = 1.2f;

    private Camera? _camera;

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        _camera ??= GetComponent<Camera>();
        if (_camera is null) return;
        var context = gameObject.scene?.Context ?? EngineContext.Current;
        bool wide = context.ScreenHeight > 0 && context.ScreenWidth >= context.ScreenHeight * _wideFrom;
        float fov = wide ? _wideFieldOfView : _tallFieldOfView;
        if (_camera.fieldOfView != fov) _camera.fieldOfView = fov;
    }
}
