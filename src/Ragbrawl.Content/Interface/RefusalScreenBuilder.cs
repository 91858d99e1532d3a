using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;
using static Ragbrawl.Content.Interface.UiKit;

namespace Ragbrawl.Content.Interface;

/// <summary>
/// What a window shows instead of the game when the game cannot start: a card with why, in the loader's own
/// words, and a button that closes the window. A player who started the game without a console reads it here.
/// It is built from the interface's own shapes and nothing of the content, which may be what is broken.
/// </summary>
public static class RefusalScreenBuilder
{
    public const string Name = "RefusalScreen";
    public const string Title = "CANNOT START";
    public const string CloseLabel = "CLOSE";

    /// <summary>What a player can do about broken content.</summary>
    public const string FixTheFile = "Fix the file, then start the game again.";

    /// <summary>
    /// Builds the screen around <paramref name="message"/>, with <paramref name="hint"/> below it (none: fix the file);
    /// <paramref name="onClose"/> runs when CLOSE is pressed.
    /// </summary>
    public static GameObject Build(string message, Action onClose, string? hint = null)
    {
        var root = new GameObject(Name);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = InterfaceLayoutBuilder.ReferenceResolution;
        canvas.matchWidthOrHeight = 0.5f;

        Paint(Stretch(root.transform, "Backdrop"), Palette.Ink, takesPointer: true);
        var card = Card(root.transform, new Vector2(0, 40), new Vector2(940, 1300));
        var ribbon = Ribbon(card, 760, Palette.CloseFace, Palette.CloseDepth);
        Label(ribbon, "Title", Title, 92, Palette.White, Center, new Vector2(0, 4), new Vector2(720, 140));

        var text = Label(card, "Message", message, 46, Palette.White, Center, new Vector2(0, 90), new Vector2(780, 800),
            TextAlignment.MiddleCenter, outline: false);
        text.wrap = true;
        Label(card, "Hint", hint ?? FixTheFile, 36, Palette.Soft, Bottom, new Vector2(0, 350),
            new Vector2(780, 60), outline: false).wrap = true;

        var close = Button3D(card, "Close", CloseLabel, Palette.CloseFace, Palette.CloseDepth, Bottom, new Vector2(0, 130),
            new Vector2(460, 170), 72, Bottom);
        close.onClick.AddListener(onClose);
        return root;
    }
}
