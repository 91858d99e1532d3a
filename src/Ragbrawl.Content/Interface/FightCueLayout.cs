using System.Numerics;
using Core.Feedback;
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;
using static Ragbrawl.Content.Interface.UiKit;

namespace Ragbrawl.Content.Interface;

/// <summary>The fight's own cues on the game screen: the slow motion's tinted edges and the "ONE HIT!" banner.</summary>
internal static class FightCueLayout
{
    private static readonly Color SlowTint = new(0.35f, 0.65f, 1f, 0f);

    public static void Build(Transform gameScreen)
    {
        var edges = Stretch(gameScreen, "SlowMotionEdges");
        var cue = edges.AddComponent<SlowMotionCue>();
        // One soft strip along each side, full at the edge and clear inward, like a vignette.
        const float deep = 150f;
        Image[] strips =
        [
            Edge(edges.transform, "Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, deep), ImageFade.ToBottom),
            Edge(edges.transform, "Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, deep), ImageFade.ToTop),
            Edge(edges.transform, "Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(deep, 0f), ImageFade.ToRight),
            Edge(edges.transform, "Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(deep, 0f), ImageFade.ToLeft),
        ];
        cue.Wire(new SlowMotionCue.Wiring { Edges = strips });

        var root = Stretch(gameScreen, "OneHit");
        var banner = root.AddComponent<OneHitBanner>();
        // On the road under the fighters, where it covers neither of them nor a health bar.
        var plate = Panel(root.transform, "Banner", Bottom, new Vector2(0, 40), new Vector2(600, 140), Palette.CloseFace.WithAlpha(0.92f), 70, Bottom);
        var words = Label(plate.transform, "Words", OneHitBanner.Words, 90, Palette.White, Center, new Vector2(0, 2), new Vector2(580, 130));
        banner.Wire(new OneHitBanner.Wiring { Label = words, Banner = plate.gameObject });
        plate.gameObject.SetActive(false);
    }

    // A strip along one side, as deep as given across it and stretched along it.
    private static Image Edge(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 depth, ImageFade fade)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = new Vector2(anchorMin.X == anchorMax.X ? anchorMin.X : 0.5f, anchorMin.Y == anchorMax.Y ? anchorMin.Y : 0.5f);
        rt.sizeDelta = depth;
        rt.anchoredPosition = Vector2.Zero;
        var image = Paint(go, SlowTint);
        image.fade = fade;
        return image;
    }
}
