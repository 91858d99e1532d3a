namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>
/// One whole picture: every camera's view (with its world-space canvases), at the host's render scale, then the
/// screen-space interface at full size.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly ScaledScene _scaled;
    private readonly Ragbrawl.Engine.Hosting.HostControl _control;

    public FrameRenderer(EngineContext context)
    {
        _scene = new SceneRenderer(context);
        _ui = new UiRenderer(context);
        _scaled = new ScaledScene(line => context.Logs.Write(Diagnostics.LogLevel.Info, line));
        _control = context.Get<Ragbrawl.Engine.Hosting.HostControl>();
        _scene.DrawWorldOverlays = (camera, _) => _ui.DrawWorld(camera);
    }

    /// <summary>Mesh renderers drawn from merged still scenery now.</summary>
    public int StillShapes => _scene.StillShapes;

    /// <summary>Mesh renderers the last picture drew.</summary>
    public int ShapesDrawn => _scene.ShapesDrawn;

    /// <summary>Draws into whatever is bound: the window between BeginDrawing/EndDrawing, or a texture.</summary>
    public void Draw(int width, int height)
    {
        _ui.Collect();
        if (_scaled.Begin(_control.RenderScale, _control.SmoothEdges, width, height))
        {
            _scene.Draw(_scaled.Width, _scaled.Height);
            _scaled.End();
        }
        else
        {
            _scene.Draw(width, height);
        }
        _ui.DrawScreen(width, height);
    }

    public void Dispose()
    {
        _ui.Dispose();
        _scaled.Dispose();
        _scene.Dispose();
    }
}
