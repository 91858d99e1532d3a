using System.Numerics;
using Core.Controls;
using Core.UI;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;
using static Ragbrawl.Content.Interface.UiKit;

namespace Ragbrawl.Content.Interface;

/// <summary>
/// Builds the settings window: a tall card with a tab per page and the page's rows under the tabs, top down. A
/// page is a list of rows; adding a setting is one line in its page here (a switch or a choice of values, named as
/// in <see cref="SettingsWindow.Rows"/>) and one binding in the settings flow.
/// </summary>
internal static class SettingsWindowBuilder
{
    public const float CardWidth = 860f;
    public const float CardHeight = 1500f;
    public const float RowWidth = 760f;
    public const float RowHeight = 120f;
    public const float RowSpacing = 136f;
    public const float KeyRowHeight = 70f;
    public const float KeyRowSpacing = 78f;

    /// <summary>Where the rows of a page begin (the top of the first), in the card's units from its middle.</summary>
    private const float RowsTop = 470f;

    public static readonly string[] TextSizeOptions = ["100 %", "125 %", "150 %"];

    /// <summary>The render scale's captions, in the order of <see cref="Core.PlayerModule.Preferences.RenderScales"/>.</summary>
    public static readonly string[] RenderScaleOptions =
        [.. Core.PlayerModule.Preferences.RenderScales.Select(s => s == Core.PlayerModule.Preferences.RenderScaleAuto ? "AUTO" : $"{s} %")];

    /// <summary>The difficulties' names, in the order of the game's difficulties.</summary>
    public static readonly string[] DifficultyOptions = [.. Core.Challenge.Difficulties.All.Select(Core.Challenge.Difficulties.Name)];

    public static SettingsWindow Build(Transform windows, Func<Transform, string, BaseView> view)
    {
        var settings = (SettingsWindow)view(windows, "SettingsWindow");
        var backdrop = Stretch(settings.transform, "Backdrop");
        Paint(backdrop, Palette.Dim, takesPointer: true);
        var card = Card(settings.transform, new Vector2(0, -20), new Vector2(CardWidth, CardHeight));

        var ribbon = Ribbon(card, 640, Palette.GearFace, Palette.GearDepth);
        Label(ribbon, "Title", "SETTINGS", 80, Palette.White, Center, new Vector2(0, 2), new Vector2(600, 128));
        var close = CloseButton(card);

        var pages = new List<SettingsPage>();
        var rows = new Rows();

        var general = Page(card, pages, "GENERAL", 0);
        // The keys start on the tabs: the pages are the first thing to choose.
        pages[0].Tab!.gameObject.AddComponent<FocusFirst>();
        rows.Toggle(general, SettingsWindow.Rows.Music, "MUSIC");
        rows.Toggle(general, SettingsWindow.Rows.Sound, "SOUND");
        rows.Toggle(general, SettingsWindow.Rows.Replays, "REPLAYS");
        // Longer captions, a little smaller: the whole word beside the arrows, the help's name on two lines.
        rows.Choice(general, SettingsWindow.Rows.Difficulty, "DIFFICULTY", DifficultyOptions, captionSize: 44);
        rows.Toggle(general, SettingsWindow.Rows.HelpAfterLosses, "HELP AFTER\nLOSSES", captionSize: 42);
        rows.Toggle(general, SettingsWindow.Rows.SmoothEdges, "SMOOTH EDGES");
        rows.Choice(general, SettingsWindow.Rows.RenderScale, "3D SCALE", RenderScaleOptions);

        var access = Page(card, pages, "ACCESS", 1);
        rows.Toggle(access, SettingsWindow.Rows.ClickToGrab, "CLICK TO GRAB");
        rows.Toggle(access, SettingsWindow.Rows.ReduceMotion, "REDUCE MOTION");
        rows.Choice(access, SettingsWindow.Rows.TextSize, "TEXT SIZE", TextSizeOptions);

        var controls = Page(card, pages, "CONTROLS", 2);
        var chooser = KeysPage(controls);

        settings.Wire(new SettingsWindow.Wiring
        {
            Pages = pages,
            Toggles = rows.Toggles,
            Choices = rows.Choices,
            Keys = chooser,
            CloseButton = close,
        });
        return settings;
    }

    /// <summary>A page: its tab in the row of tabs under the ribbon, and its content, where its rows go top down.</summary>
    private static PageSlot Page(Transform card, List<SettingsPage> pages, string title, int index)
    {
        const float tabWidth = 250f, tabGap = 12f;
        float x = (index - 1) * (tabWidth + tabGap);
        var tab = Button3D(card, title + "Tab", title, Palette.GearFace, Palette.GearDepth, Top, new Vector2(x, -200),
            new Vector2(tabWidth, 96), 36, Center);
        // Under the open page's tab, a gold bar.
        var selected = Element(tab.transform, "Selected", Bottom, new Vector2(0, -14), new Vector2(tabWidth - 40, 10), Center);
        Paint(selected, Palette.Gold, ImageShape.RoundedRectangle, 5);
        var content = Element(card, title + "Page", Center, Vector2.Zero, new Vector2(CardWidth, CardHeight), Center);
        pages.Add(new SettingsPage(title, tab, content, selected));
        return new PageSlot(content.transform);
    }

    private sealed class PageSlot(Transform content)
    {
        public Transform Content { get; } = content;

        /// <summary>The top of the next row, in the card's units from its middle.</summary>
        public float Next { get; set; } = RowsTop;

        public float Take(float height, float spacing)
        {
            float centre = Next - height / 2f;
            Next -= spacing;
            return centre;
        }
    }

    /// <summary>The rows made so far, by name.</summary>
    private sealed class Rows
    {
        public Dictionary<string, Toggle> Toggles { get; } = new();
        public Dictionary<string, ChoiceRow> Choices { get; } = new();

        public Toggle Toggle(PageSlot page, string name, string caption, float captionSize = 50)
        {
            // The caption takes the row up to the switch.
            var row = RowPanel(page, name, caption, captionWidth: 446, captionSize);
            var toggle = Switch(row, name + "Toggle", Right, new Vector2(-40, 0));
            Toggles.Add(name, toggle);
            return toggle;
        }

        public ChoiceRow Choice(PageSlot page, string name, string caption, string[] options, float captionSize = 50)
        {
            // The caption leaves room for the arrows and the value on the right.
            var row = RowPanel(page, name, caption, captionWidth: 330, captionSize);
            var previous = Arrow(row, name + "Previous", "\u2190", new Vector2(-330, 0));
            var value = Label(row, name + "Value", options.Length > 0 ? options[0] : "", 50, Palette.Gold, Right, new Vector2(-190, 0),
                new Vector2(170, 100), outline: false, pivot: Center);
            var next = Arrow(row, name + "Next", "\u2192", new Vector2(-60, 0));
            var choice = row.gameObject.AddComponent<ChoiceRow>();
            choice.Wire(new ChoiceRow.Wiring { Previous = previous, Next = next, Value = value, Options = options });
            Choices.Add(name, choice);
            return choice;
        }

        private static Transform RowPanel(PageSlot page, string name, string caption, float captionWidth, float captionSize)
        {
            float y = page.Take(RowHeight, RowSpacing);
            var row = Panel(page.Content, name + "Row", Center, new Vector2(0, y), new Vector2(RowWidth, RowHeight), Palette.Ink.WithAlpha(0.35f), 40, Center);
            Label(row.transform, name + "Label", caption, captionSize, Palette.White, Left, new Vector2(34, 0), new Vector2(captionWidth, RowHeight - 20),
                TextAlignment.MiddleLeft, pivot: Left);
            return row.transform;
        }

        private static Button Arrow(Transform row, string name, string symbol, Vector2 at)
        {
            var button = RoundButton(row, name, Palette.GearFace, Palette.GearDepth, Right, at, 92, out var face);
            Label(face, "Symbol", symbol, 44, Palette.White, Center, new Vector2(0, 2), new Vector2(80, 80), outline: false);
            return button;
        }
    }

    /// <summary>The controls page: a row per action (its name, its key on a button, its pad button), RESTORE DEFAULTS and the answer line.</summary>
    private static KeyChooser KeysPage(PageSlot page)
    {
        var keyRows = new List<KeyRow>();
        foreach (var action in ControlActions.All)
        {
            float y = page.Take(KeyRowHeight, KeyRowSpacing);
            var row = Panel(page.Content, action + "KeyRow", Center, new Vector2(0, y), new Vector2(RowWidth, KeyRowHeight), Palette.Ink.WithAlpha(0.35f), 24, Center);
            string caption = action.Caption();
            foreach (var key in action.FixedKeys()) caption += " \u00B7 " + key.Label();
            Label(row.transform, "Caption", caption, 32, Palette.White, Left, new Vector2(24, 0), new Vector2(290, KeyRowHeight - 10),
                TextAlignment.MiddleLeft, outline: false, pivot: Left);
            var keyButton = Button3D(row.transform, "KeyButton", "", Palette.GearFace, Palette.GearDepth, Center, new Vector2(70, 0),
                new Vector2(220, KeyRowHeight - 8), 34, Center);
            var label = keyButton.transform.FindDeep("Label")!.GetComponent<Text>()!;
            // A key's name ("LEFT SHIFT") may take small type in a large text size rather than leave its button.
            label.minFontScale = 0.35f;
            var pad = Label(row.transform, "Pad", action.PadCaption(), 26, Palette.Soft, Right, new Vector2(-20, 0), new Vector2(170, KeyRowHeight - 10),
                TextAlignment.MiddleRight, outline: false, pivot: Right);
            var keyRow = row.gameObject.AddComponent<KeyRow>();
            keyRow.Wire(new KeyRow.Wiring { Action = action, KeyButton = keyButton, KeyLabel = label, Pad = pad });
            keyRows.Add(keyRow);
        }
        float restoreY = page.Take(84, 96) - 10f;
        var restore = Button3D(page.Content, "RestoreKeys", "RESTORE DEFAULTS", Palette.RetryFace, Palette.RetryDepth, Center, new Vector2(0, restoreY),
            new Vector2(460, 84), 38, Center);
        float messageY = page.Take(56, 60) - 10f;
        var message = Label(page.Content, "KeyMessage", "", 32, Palette.White, Center, new Vector2(0, messageY), new Vector2(RowWidth, 56), outline: false);
        var chooser = page.Content.gameObject.AddComponent<KeyChooser>();
        chooser.Wire(new KeyChooser.Wiring { Rows = [.. keyRows], RestoreButton = restore, Message = message });
        chooser._messageColor = Palette.White;
        chooser._refusalColor = Palette.Gold;
        return chooser;
    }
}
