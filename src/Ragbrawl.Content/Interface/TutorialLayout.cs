using System.Numerics;
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;
using static Ragbrawl.Content.Interface.UiKit;

namespace Ragbrawl.Content.Interface;

/// <summary>Level 1's drag lesson on the game screen: a finger that draws the drag, and its caption.</summary>
internal static class TutorialLayout
{
    private static readonly Color Skin = Color.FromHex("#FFD9B8");

    public const string Name = "DragTutorial";

    public static DragTutorial Build(Transform gameScreen, PlayerControllerView handles)
    {
        var root = Stretch(gameScreen, Name);
        var tutorial = root.AddComponent<DragTutorial>();
        var hint = Stretch(root.transform, "Hint");

        // On the road under the fighters, where it covers neither of them nor a health bar.
        var caption = Panel(hint.transform, "CaptionPlate", Bottom, new Vector2(0, 40), new Vector2(700, 120), Palette.Ink.WithAlpha(0.85f), 60, Bottom);
        var words = Label(caption.transform, "Caption", DragTutorial.Caption, 70, Palette.Gold, Center, new Vector2(0, 2), new Vector2(680, 110));

        // The finger moves in screen pixels, like the handles it starts from: a pointing hand, its fingertip on
        // the point, with a gold ripple where it presses; nothing like the round handles.
        var pixels = Stretch(hint.transform, "Pixels");
        pixels.AddComponent<Canvas>().scaleMode = CanvasScaleMode.ConstantPixelSize;
        var finger = Element(pixels.transform, "Finger", Vector2.Zero, new Vector2(-1000, -1000), new Vector2(8, 8), Center);
        var fingerGroup = finger.AddComponent<CanvasGroup>();
        fingerGroup.blocksRaycasts = false;
        // Drawn at the largest handles' size; a small window has it smaller with them.
        var look = Element(finger.transform, "Look", Center, Vector2.Zero, Vector2.Zero, Center);
        handles.GetComponent<HandleSizing>()?._looks.Add(look.transform);
        var ripple = Paint(Element(look.transform, "Ripple", Center, Vector2.Zero, new Vector2(64, 64), Center), Palette.Gold, ImageShape.Ring);
        ripple.ringWidth = 6f;
        // The hand: its outline first, then the skin over it, the fingertip at the point.
        foreach (var (name, colour, grow) in new[] { ("Outline", Palette.Ink, 5f), ("Skin", Skin, 0f) })
        {
            var hand = Element(look.transform, name, Center, Vector2.Zero, Vector2.Zero, Center);
            Panel(hand.transform, "Index", Center, new Vector2(0, -42), new Vector2(30 + grow * 2, 88 + grow * 2), colour, 15 + grow);
            Panel(hand.transform, "Thumb", Center, new Vector2(-30, -100), new Vector2(26 + grow * 2, 46 + grow * 2), colour, 13 + grow);
            Panel(hand.transform, "Palm", Center, new Vector2(12, -112), new Vector2(74 + grow * 2, 70 + grow * 2), colour, 24 + grow);
        }
        tutorial.Wire(new DragTutorial.Wiring
        {
            Handles = handles,
            Hint = hint,
            Caption = words,
            Finger = finger.GetComponent<RectTransform>(),
            FingerGroup = fingerGroup,
        });
        hint.SetActive(false);
        return tutorial;
    }
}
