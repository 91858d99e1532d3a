namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>One whole picture: every camera's view (with its world-space canvases), then the screen-space interface.</summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;

    public FrameRenderer(EngineContext context)
    {
        _scene = new SceneRenderer(context);
        _ui = new UiRenderer(context);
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
        _scene.Draw(width, height);
        _ui.DrawScreen(width, height);
    }

    public void Dispose()
    {
        _ui.Dispose();
        _scene.Dispose();
    }
}
