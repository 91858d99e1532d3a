using System.Numerics;
using Ragbrawl.Engine;
using Core.UI;
using Ragbrawl.Engine.UI;

namespace Core.PlayerAssamble;

/// <summary>Whether a tap on a weapon stand must be ignored: the pointer is over the interface, or a window is open.</summary>
internal static class StandTapGuard
{
    public static bool IsBlocked()
    {
        var pointer = Input.MousePosition;
        var context = EngineContext.Current;
        if (context.Get<EventSystem>().IsPointerOverElement(new Vector2(pointer.X, pointer.Y))) return true;
        return WindowOpen();
    }

    /// <summary>Some window is open over the lobby.</summary>
    public static bool WindowOpen()
    {
        // Taps are rare: a scene search per tap costs nothing that matters.
        foreach (var window in EngineContext.Current.Scene.FindObjectsOfType<BaseWindowView>())
            if (window.gameObject.activeInHierarchy) return true;
        return false;
    }
}
