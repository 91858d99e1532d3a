using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Content.Fight;

/// <summary>
/// Fills a panel with the four limb handles and the <see cref="PlayerControllerView"/> that runs them. The
/// panel must count in screen pixels (a pixel canvas, as the game screen's handle panel is), because each
/// handle is placed at its limb's screen projection.
/// </summary>
public static class DragHandles
{
    public const float HandleSize = 130f;

    public static readonly Color Inactive = new(1f, 1f, 1f, 0.45f);
    public static readonly Color Active = new(1f, 0.85f, 0.2f, 0.8f);

    public static PlayerControllerView Fill(GameObject panel, Camera? gameCamera)
    {
        var view = panel.AddComponent<PlayerControllerView>();
        view._gameCamera = gameCamera;
        view._leftHandHandler = Handle(panel.transform, "LeftHandHandler");
        view._rightHandHandler = Handle(panel.transform, "RightHandHandler");
        view._leftLegHandler = Handle(panel.transform, "LeftLegHandler");
        view._rightLegHandler = Handle(panel.transform, "RightLegHandler");
        return view;
    }

    /// <summary>A screen-wide pixel canvas holding the four handles, for scenes without the game screen.</summary>
    public static PlayerControllerView BuildPanel(Camera? gameCamera, string name = "PlayerController")
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        go.AddComponent<RectTransform>().Stretch();
        return Fill(go, gameCamera);
    }

    private static BodyDragHandler Handle(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.sizeDelta = new Vector2(HandleSize, HandleSize);
        var image = go.AddComponent<Image>();
        image.shape = ImageShape.Circle;
        image.color = Inactive;
        var handler = go.AddComponent<BodyDragHandler>();
        handler._handlerImage = image;
        handler._inactiveColor = Inactive;
        handler._activeColor = Active;
        return handler;
    }
}
