using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.UI;

/// <summary>Gives a canvas the main camera when it is created, for drawing and for pointer rays.</summary>
public sealed class CameraLinker : Behaviour
{
    internal Canvas? _canvas;

    protected override void Awake()
    {
        if (_canvas is not null) _canvas.worldCamera = Camera.main;
    }
}
