using System.Numerics;
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;
using static Ragbrawl.Content.Interface.UiKit;

namespace Ragbrawl.Content.Interface;

/// <summary>Level 1's drag lesson on the game screen: a finger that draws the drag, and its caption.</summary>
internal static class TutorialLayout
{
    public const string Name = "DragTutorial";

    public static DragTutorial Build(Transform gameScreen, PlayerControllerView handles)
    {
        var root = Stretch(gameScreen, Name);
        var tutorial = root.AddComponent<DragTutorial>();
        var hint = Stretch(root.transform, "Hint");

        var caption = Panel(hint.transform, "CaptionPlate", Top, new Vector2(0, -330), new Vector2(760, 150), Palette.Ink.WithAlpha(0.8f), 70);
        var words = Label(caption.transform, "Caption", DragTutorial.Caption, 82, Palette.Gold, Center, new Vector2(0, 2), new Vector2(740, 140));

        // The finger moves in screen pixels, like the handles it starts from.
        var pixels = Stretch(hint.transform, "Pixels");
        pixels.AddComponent<Canvas>().scaleMode = CanvasScaleMode.ConstantPixelSize;
        var finger = Element(pixels.transform, "Finger", Vector2.Zero, new Vector2(-1000, -1000), new Vector2(64, 64), Center);
        Paint(finger, Palette.Ink.WithAlpha(0.55f), ImageShape.Circle);
        var tip = Disc(finger.transform, "Tip", Center, Vector2.Zero, 48, Palette.White);
        tutorial.Wire(new DragTutorial.Wiring { Handles = handles, Hint = hint, Caption = words, Finger = finger.GetComponent<RectTransform>(), FingerImage = tip });
        hint.SetActive(false);
        return tutorial;
    }
}
