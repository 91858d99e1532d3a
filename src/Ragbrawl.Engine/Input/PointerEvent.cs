using System.Numerics;

namespace Ragbrawl.Engine;

public enum PointerEventKind
{
    Press,
    Move,
    Release,
}

/// <summary>Where a pointer event came from: the mouse's primary button or a finger.</summary>
public enum PointerSource
{
    Mouse,
    Touch,
}

/// <summary>
/// One change of the primary pointer as the host saw it. Positions are screen pixels with the origin at the
/// bottom-left corner and y up, like the cameras' screen points.
/// </summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position, PointerSource Source = PointerSource.Mouse);
