namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>One whole picture of the scene: every camera's view, then the screen-space interface on top.</summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly SceneRenderer _scene;

    public FrameRenderer(EngineContext context)
    {
        _scene = new SceneRenderer(context);
    }

    /// <summary>Draws into whatever is bound: the window between BeginDrawing/EndDrawing, or a texture.</summary>
    public void Draw(int width, int height)
    {
        _scene.Draw(width, height);
    }

    public void Dispose()
    {
        _scene.Dispose();
    }
}
