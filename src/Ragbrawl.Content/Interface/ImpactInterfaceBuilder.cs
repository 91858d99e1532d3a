using System.Numerics;
using Core.Feedback;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;
using static Ragbrawl.Content.Interface.UiKit;

namespace Ragbrawl.Content.Interface;

/// <summary>
/// The interface of the blows: a red glow along the screen's edges for when the fighter is struck, and a small
/// pool of impact words. Its canvas sits over the game screen and under the windows, and never takes the
/// pointer.
/// </summary>
public static class ImpactInterfaceBuilder
{
    public const string RootName = "Impact";
    public const int Order = 5;
    public const int WordCount = 3;

    public static readonly Color EdgeRed = Color.FromHex("#FF2B2B");
    // Bright fills that stand out from any fighter, the street and the sky, each with a dark outline.
    public static readonly Color NiceColor = Color.FromHex("#FFFFFF");
    public static readonly Color GreatColor = Color.FromHex("#FFD23F");
    public static readonly Color KnockoutColor = Color.FromHex("#FFF04D");

    public static GameObject Build(Transform interfaceRoot)
    {
        var go = new GameObject(RootName, interfaceRoot);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.referenceResolution = InterfaceLayoutBuilder.ReferenceResolution;
        canvas.matchWidthOrHeight = 0.5f;
        canvas.sortingOrder = Order;
        go.AddComponent<Core.Replay.ShownInReplay>();
        BuildEdgeFlash(go.transform);
        BuildWords(go.transform);
        return go;
    }

    private static void BuildEdgeFlash(Transform canvas)
    {
        var holder = Stretch(canvas, "EdgeFlash");
        var group = holder.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;
        var frame = Stretch(holder.transform, "Frame");
        // On every side a wide soft band and a narrow one over it, each fading to clear inward: the glow is
        // strongest at the edge and has no step to read as a frame.
        foreach (var (depth, alpha) in ((float, float)[])[(230f, 0.45f), (80f, 0.5f)])
        {
            Edge(frame.transform, "Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, depth), alpha, ImageFade.ToBottom);
            Edge(frame.transform, "Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, depth), alpha, ImageFade.ToTop);
            Edge(frame.transform, "Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(depth, 0), alpha, ImageFade.ToRight);
            Edge(frame.transform, "Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(depth, 0), alpha, ImageFade.ToLeft);
        }
        var flash = holder.AddComponent<ScreenEdgeFlash>();
        flash.Wire(new ScreenEdgeFlash.Wiring { Group = group, Frame = frame });
    }

    private static void Edge(Transform frame, string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 size, float alpha, ImageFade fade)
    {
        var go = new GameObject(name, frame);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        Paint(go, EdgeRed.WithAlpha(alpha)).fade = fade;
    }

    private static void BuildWords(Transform canvas)
    {
        var layer = Stretch(canvas, "Words");
        var words = layer.AddComponent<ImpactWords>();
        var labels = new List<Text>();
        for (int i = 0; i < WordCount; i++)
        {
            // Placed and scaled about its middle, over the contact; sized by the window's height as it shows.
            var label = Label(layer.transform, "Word" + i, "NICE!", 120, NiceColor, new Vector2(0, 0), Vector2.Zero, new Vector2(700, 200),
                pivot: Center);
            label.effectColor = Color.FromHex("#1A0F2E");
            label.bestFit = false;
            labels.Add(label);
        }
        words.Wire(new ImpactWords.Wiring { Labels = labels });
        words._niceColor = NiceColor;
        words._greatColor = GreatColor;
        words._knockoutColor = KnockoutColor;
    }
}
