using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.UI;

/// <summary>Gives a canvas the main camera when it is created, for drawing and for pointer rays.</summary>
public sealed class CameraLinker : Behaviour
{
    /// <summary>The interface canvas it links the camera to.</summary>
    public sealed record Wiring
    {
        public Canvas? Canvas { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Canvas? _canvas => Wired.Canvas;

    protected override void Awake()
    {
        if (_canvas is not null) _canvas.worldCamera = Camera.main;
    }
}
