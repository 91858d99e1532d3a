using System.Numerics;
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Content.Interface;

/// <summary>Small builders for interface elements, in units of the 1080×1920 reference screen.</summary>
internal static class UiKit
{
    /// <summary>
    /// Fractions of the parent's width and height, with y running upwards; they serve both as
    /// anchors and as pivots.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>An element anchored at <paramref name="anchor"/> of its parent with its pivot there too.</summary>
    public static GameObject Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors on one point the parent's size adds nothing, so the size given below
        // is the element's real size.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot ?? anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }

    /// <summary>
    /// Fills the parent, for layers and holders that follow its size.
    /// </summary>
    public static GameObject Stretch(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>
    /// Pointer hits are off unless asked for, so decoration laid over a button does not swallow its
    /// presses.
    /// </summary>
    public static Image Paint(GameObject go, Color color, ImageShape shape = ImageShape.Rectangle, float radius = 0f, bool takesPointer = false)
    {
        var image = go.AddComponent<Image>();
        image.color = color;
        image.shape = shape;
        image.cornerRadius = radius;
        image.raycastTarget = takesPointer;
        return image;
    }

    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius,
        Vector2? pivot = null) =>
        Paint(Element(parent, name, anchor, position, size, pivot), color, ImageShape.RoundedRectangle, radius);

    /// <summary>
    /// A solid pill for the bars at the top of a screen: a lighter rim round a dark face, nothing of the scene
    /// showing through. What goes on it is added to the returned rim, and drawn over the face.
    /// </summary>
    public static Image Pill(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float radius)
    {
        var rim = Panel(parent, name, anchor, position, size, Palette.CardInner, radius);
        Panel(rim.transform, "Face", Center, Vector2.Zero, size - new Vector2(10, 10), Palette.Ink, radius - 5f, Center);
        return rim;
    }

    /// <summary>
    /// Placed by its centre whatever the anchor, unlike Panel and Label, whose pivot falls back to
    /// the anchor.
    /// </summary>
    public static Image Disc(Transform parent, string name, Vector2 anchor, Vector2 position, float diameter, Color color) =>
        Paint(Element(parent, name, anchor, position, new Vector2(diameter, diameter), Center), color, ImageShape.Circle);

    public static Text Label(Transform parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 position,
        Vector2 box, TextAlignment alignment = TextAlignment.MiddleCenter, bool outline = true, Vector2? pivot = null)
    {
        var go = Element(parent, name, anchor, position, box, pivot);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.wrap = false;
        // A longer number or word than the slot was made for shrinks, never runs out of its panel.
        label.bestFit = true;
        if (outline)
        {
            label.effect = TextEffect.Outline;
            label.effectColor = Palette.Ink;
            // The outline grows with the font but is at least 3: size 110 gives 6.6, while
            // anything under 50 gets 3. The negative y points it downwards.
            label.effectDistance = new Vector2(MathF.Max(3f, size * 0.06f), -MathF.Max(3f, size * 0.06f));
        }
        return label;
    }

    /// <summary>
    /// A chunky button: a darker base with a raised face on it and a bold label. The whole block takes the
    /// press; the face darkens while it is held.
    /// </summary>
    public static Button Button3D(Transform parent, string name, string label, Color face, Color depth, Vector2 anchor, Vector2 position,
        Vector2 size, float fontSize, Vector2? pivot = null)
    {
        float lift = MathF.Round(size.Y * 0.1f);
        float radius = MathF.Min(size.Y * 0.3f, 48f);
        var root = Element(parent, name, anchor, position, size, pivot ?? Center);
        Paint(root, depth, ImageShape.RoundedRectangle, radius, takesPointer: true);
        var faceImage = Panel(root.transform, "Face", Top, Vector2.Zero, new Vector2(size.X, size.Y - lift), face, radius);
        // A soft band of light across the top of the face.
        Panel(faceImage.transform, "Shine", Top, new Vector2(0, -10), new Vector2(size.X - 40, (size.Y - lift) * 0.34f),
            Color.white.WithAlpha(0.22f), radius * 0.6f);
        // A little inside the face, so a label that a larger text size grows to fill its box stays on the face.
        Label(faceImage.transform, "Label", label, fontSize, Palette.White, Center, new Vector2(0, 2), new Vector2(size.X - 40, size.Y - lift - 10));
        var button = root.AddComponent<Button>();
        button.targetGraphic = faceImage;
        return button;
    }

    /// <summary>A round button with a symbol instead of a word.</summary>
    public static Button RoundButton(Transform parent, string name, Color face, Color depth, Vector2 anchor, Vector2 position, float diameter,
        out Transform faceTransform)
    {
        float lift = MathF.Round(diameter * 0.08f);
        var root = Element(parent, name, anchor, position, new Vector2(diameter, diameter), Center);
        Paint(root, depth, ImageShape.Circle, takesPointer: true);
        // The face is a little wider than tall, 150 by 138 on a 150 button, which leaves a
        // crescent of the base below.
        var faceImage = Paint(Element(root.transform, "Face", Top, Vector2.Zero, new Vector2(diameter, diameter - lift)), face, ImageShape.Circle);
        var button = root.AddComponent<Button>();
        button.targetGraphic = faceImage;
        faceTransform = faceImage.transform;
        return button;
    }

    /// <summary>A cut gem with a glint on its crown.</summary>
    public static GameObject Gem(Transform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var root = Element(parent, name, anchor, position, new Vector2(size, size), Center);
        Paint(Element(root.transform, "Stone", Center, Vector2.Zero, new Vector2(size, size * 0.92f), Center), Palette.Gem, ImageShape.Gem);
        Paint(Element(root.transform, "Glint", Top, new Vector2(-size * 0.16f, -size * 0.14f), new Vector2(size * 0.13f, size * 0.13f)),
            Color.white.WithAlpha(0.85f), ImageShape.Circle);
        return root;
    }

    /// <summary>A cog: a disc with eight teeth and a hole.</summary>
    public static void Gear(Transform parent, float size, Color color, Color hole)
    {
        var root = Element(parent, "Gear", Center, Vector2.Zero, new Vector2(size, size), Center);
        float tooth = size * 0.24f;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            // Tooth centres lie on the wheel's rim, at 0.4 of the size. The wheel is drawn
            // afterwards and covers their inner halves.
            var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * size * 0.4f;
            Paint(Element(root.transform, "Tooth" + i, Center, at, new Vector2(tooth, tooth), Center), color, ImageShape.RoundedRectangle, tooth * 0.2f);
        }
        Disc(root.transform, "Wheel", Center, Vector2.Zero, size * 0.8f, color);
        // Paint and not a real opening, so the caller passes the colour of whatever lies behind
        // the gear.
        Disc(root.transform, "Hole", Center, Vector2.Zero, size * 0.32f, hole);
    }

    /// <summary>An on/off switch: a grey track with the knob left, covered by a green one with the knob right while on.</summary>
    public static Toggle Switch(Transform parent, string name, Vector2 anchor, Vector2 position)
    {
        var size = new Vector2(220, 112);
        var root = Element(parent, name, anchor, position, size, Right);
        Paint(root, Palette.SwitchOff, ImageShape.RoundedRectangle, 56, takesPointer: true);
        Disc(root.transform, "Knob", Left, new Vector2(56, 0), 88, Palette.Soft);
        var on = Stretch(root.transform, "On");
        Paint(on, Palette.SwitchOn, ImageShape.RoundedRectangle, 56);
        Disc(on.transform, "Knob", Right, new Vector2(-56, 0), 88, Palette.White);
        var toggle = root.AddComponent<Toggle>();
        toggle.pressedColor = new Color(0.85f, 0.85f, 0.85f);
        var look = root.AddComponent<ToggleSwitchLook>();
        look.Wire(new ToggleSwitchLook.Wiring { Toggle = toggle, OnLook = on });
        return toggle;
    }

    /// <summary>A window's round red close button with its cross, in the card's top right corner.</summary>
    public static Button CloseButton(Transform card)
    {
        var close = RoundButton(card, "CloseButton", Palette.CloseFace, Palette.CloseDepth, TopRight, new Vector2(-10, -10), 130, out var face);
        Label(face, "Cross", "\u2715", 72, Palette.White, Center, new Vector2(0, 2), new Vector2(110, 110), outline: false);
        return close;
    }

    /// <summary>A window's card: a dark rim, the blue body and a lighter well inside it.</summary>
    public static Transform Card(Transform parent, Vector2 position, Vector2 size)
    {
        // The rim is 8 larger on each side and the body sits 4 higher inside it, leaving 4 of rim
        // above and 12 below, like a thick lower edge.
        var rim = Panel(parent, "Card", Center, position, size + new Vector2(16, 16), Palette.CardEdge, 64, Center);
        var body = Panel(rim.transform, "Body", Center, new Vector2(0, 4), size, Palette.Card, 56, Center);
        // Inset by 30 at the sides, 130 at the top to leave room for the ribbon, and 70 at the
        // bottom.
        Panel(body.transform, "Well", Center, new Vector2(0, -30), size - new Vector2(60, 200), Palette.CardInner, 40, Center);
        // Callers place their content relative to the body, whose size is the one they asked for,
        // and not to the larger rim.
        return body.transform;
    }

    /// <summary>A ribbon across the top edge of a card, carrying the window's title.</summary>
    public static Transform Ribbon(Transform card, float width, Color face, Color depth)
    {
        // Rises 70 above the card's top edge. The layers inside leave 12 of dark edge above and 4
        // below, and the face leaves 16 of the depth colour showing under it.
        var edge = Panel(card, "Ribbon", Top, new Vector2(0, 70), new Vector2(width + 12, 172), Palette.Ink, 52, Top);
        var under = Panel(edge.transform, "Depth", Center, new Vector2(0, -4), new Vector2(width, 156), depth, 46, Center);
        var top = Panel(under.transform, "Face", Top, Vector2.Zero, new Vector2(width, 140), face, 46, Top);
        return top.transform;
    }

    /// <summary>
    /// Scales x and y alike and leaves z at 1. The scale is the one to reach when the key ends, at
    /// its start time plus its duration.
    /// </summary>
    public static ViewAnimationKey Key(Transform target, float at, float duration, float scale, Ragbrawl.Engine.Tweens.Ease ease) =>
        new() { target = target, at = at, duration = duration, scale = new Vector3(scale, scale, 1f), ease = ease };
}
