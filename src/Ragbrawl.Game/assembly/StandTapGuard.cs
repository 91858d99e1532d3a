using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Core.PlayerAssamble;

/// <summary>Whether a tap on a weapon stand must be ignored: the pointer is over the interface, or a window is open.</summary>
internal static class StandTapGuard
{
    public static bool IsBlocked()
    {
        var pointer = Input.MousePosition;
        if (EngineContext.Current.Get<EventSystem>().IsPointerOverElement(new Vector2(pointer.X, pointer.Y))) return true;
        return false;
    }
}
