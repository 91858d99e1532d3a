using System.Numerics;
using Core.Gameplay;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;
using static Ragbrawl.Content.Interface.UiKit;

namespace Ragbrawl.Content.Interface;

/// <summary>
/// What the handle panel adds for the keys and a pad: a tag with its key on each handle (inside the top of its
/// ring, so it never leaves the window with it), the mark of the aim point the keys move, and the two components
/// that show the marks (on the panel) and read the keys (on the game screen). The panel counts in screen pixels.
/// </summary>
internal static class KeyMarksBuilder
{
    public const float TagSize = 34f;
    public const float AimMarkSize = 30f;

    public static void AddTo(Core.UI.GameScreen game, PlayerControllerView panel)
    {
        var tags = new Image?[Limbs.Count];
        var labels = new Text?[Limbs.Count];
        foreach (var limb in Limbs.All)
        {
            if (panel[limb] is not { } handle) continue;
            var tag = Panel(handle.transform, "KeyTag", Top, new Vector2(0, -2), new Vector2(TagSize, TagSize), Palette.Ink.WithAlpha(0.85f), 8, Top);
            tags[(int)limb] = tag;
            labels[(int)limb] = Label(tag.transform, Core.UI.ScreenReadout.KeyTagLabelName, "", 24, Palette.White, Center, Vector2.Zero, new Vector2(TagSize - 4, TagSize - 4), outline: false);
        }

        // Where the keys pull the picked limb: a gold dot in a dark ring, with a short cross through it.
        var mark = Element(panel.transform, "AimMark", Vector2.Zero, new Vector2(-1000, -1000), new Vector2(AimMarkSize, AimMarkSize), Center);
        Disc(mark.transform, "Edge", Center, Vector2.Zero, AimMarkSize, Palette.Ink.WithAlpha(0.8f));
        Disc(mark.transform, "Dot", Center, Vector2.Zero, AimMarkSize * 0.55f, Palette.Gold);
        foreach (var (size, at) in new[] { (new Vector2(4, 14), new Vector2(0, 22)), (new Vector2(4, 14), new Vector2(0, -22)),
                     (new Vector2(14, 4), new Vector2(22, 0)), (new Vector2(14, 4), new Vector2(-22, 0)) })
            Paint(Element(mark.transform, "Tick", Center, at, size, Center), Palette.Gold);
        mark.SetActive(false);

        var marks = panel.gameObject.AddComponent<HandleMarks>();
        marks.Wire(new HandleMarks.Wiring { Panel = panel, Tags = tags, Labels = labels, AimMark = mark.GetComponent<RectTransform>() });
        marks._tagColor = Palette.Ink.WithAlpha(0.85f);
        marks._pickedColor = Palette.GoldDeep;
        // On the game screen, not the panel: between exchanges, with no handles up, the keys stay the fight's, so a
        // hold pressed a moment early never presses the pause button under the focus ring.
        game.gameObject.AddComponent<LimbKeys>().Wire(new LimbKeys.Wiring { Panel = panel });
    }
}
