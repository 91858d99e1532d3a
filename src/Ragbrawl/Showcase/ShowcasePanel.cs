/*
 * Builds the showcase's interface as a tree of objects under one canvas and keeps it moving.
 * ShowcasePanel.Build makes the cards and controls through the helpers Panel, Shape and Label,
 * then gives the ones that change to a ShowcaseDriver on the canvas root. From then on the driver
 * works alone: Start hooks up the button and toggle, Update fills the bar and the pie from game
 * time. It reaches the scene's shapes only by object name, when a control is used, so the names
 * here and in the scene must agree.
 */
using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Showcase;

/// <summary>
/// The interface half of the showcase, on the 1080×1920 reference canvas: a title card, a charge bar and a pie
/// timer that fill by themselves, a button that fires the sparks and counts, and a toggle that stops the spin.
/// </summary>
public static class ShowcasePanel
{
    private static readonly Color Ink = Color.FromHex("#1B2230");
    private static readonly Color Card = Color.FromHex("#1B2230E0");
    private static readonly Color Cream = Color.FromHex("#FFF6E6");
    private static readonly Color Accent = Color.FromHex("#FF7A3D");

    public static void Build(Scene scene)
    {
        scene.Context.Get<EventSystem>(); // routes the pointer to the interface

        var root = new GameObject("Interface");
        var canvas = root.AddComponent<Canvas>();
        // Halfway between fitting the reference width and fitting its height when the window has
        // another shape.
        canvas.matchWidthOrHeight = 0.5f;
        root.AddComponent<RectTransform>();

        // Title card along the top.
        var title = Panel(root, "Title card", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(960f, 250f), Card, 44f);
        Label(title, "Title", "RAGBRAWL", 112f, Cream, new Vector2(0f, 28f), new Vector2(900f, 140f), TextEffect.Shadow);
        Label(title, "Subtitle", "engine showcase", 46f, Color.FromHex("#A9B8D6"), new Vector2(0f, -62f), new Vector2(900f, 70f), TextEffect.None);

        // Control card along the bottom.
        var controls = Panel(root, "Controls", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(960f, 500f), Card, 44f);
        var counter = Label(controls, "Counter", "Tap the button!", 50f, Cream, new Vector2(0f, 180f), new Vector2(880f, 80f), TextEffect.None);

        // Spans -440 to 260 across the 960-wide card, which leaves the right end free for the pie
        // timer at 332 to 428.
        var barBack = Panel(controls, "Charge back", new Vector2(0.5f, 0.5f), new Vector2(-90f, 80f), new Vector2(700f, 44f), Color.FromHex("#3A4356"), 22f, center: true);
        // The same size as its back and centred on it, so the back shows only where the bar is not
        // filled.
        var bar = Panel(barBack, "Charge", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 44f), Color.FromHex("#5BD68A"), 22f, center: true);
        var barImage = bar.GetComponent<Image>()!;
        barImage.fillMethod = FillMethod.Horizontal;
        // The bar is only a display, so it takes no pointer hits.
        barImage.raycastTarget = false;

        // The pie is 12 units smaller than this back, which leaves a rim of 6 all round.
        var pieBack = Shape(controls, "Timer back", new Vector2(380f, 80f), new Vector2(96f, 96f), Color.FromHex("#3A4356"), ImageShape.Circle);
        var pie = Shape(pieBack, "Timer", Vector2.Zero, new Vector2(84f, 84f), Color.FromHex("#F2B134"), ImageShape.Circle);
        var pieImage = pie.GetComponent<Image>()!;
        pieImage.fillMethod = FillMethod.Radial360;
        pieImage.raycastTarget = false;

        var buttonGo = Panel(controls, "Punch button", new Vector2(0.5f, 0.5f), new Vector2(-170f, -120f), new Vector2(440f, 150f), Accent, 40f, center: true);
        var button = buttonGo.AddComponent<Button>();
        button.pressedColor = new Color(0.72f, 0.6f, 0.55f);
        // Label gives each text a dark effect colour; here it is replaced by a deep red that suits
        // the orange button.
        Label(buttonGo, "Label", "PUNCH!", 64f, Color.white, Vector2.Zero, new Vector2(420f, 140f), TextEffect.Outline).effectColor = Color.FromHex("#8A2C0A");

        var toggleGo = Panel(controls, "Spin toggle", new Vector2(0.5f, 0.5f), new Vector2(250f, -120f), new Vector2(300f, 150f), Color.FromHex("#3A4356"), 40f, center: true);
        var toggle = toggleGo.AddComponent<Toggle>();
        // Ring and check lie on top of the toggle; with raycasts off, a press on them is left to
        // the toggle beneath.
        Shape(toggleGo, "Check ring", new Vector2(-80f, 0f), new Vector2(86f, 86f), Color.FromHex("#FFFFFF30"), ImageShape.Circle).GetComponent<Image>()!.raycastTarget = false;
        var check = Shape(toggleGo, "Check", new Vector2(-80f, 0f), new Vector2(70f, 70f), Color.FromHex("#5BD68A"), ImageShape.Circle);
        check.GetComponent<Image>()!.raycastTarget = false;
        // Only the check is tied to the toggle's state; the ring behind it stays as the empty box.
        toggle.graphic = check.GetComponent<Image>();
        Label(toggleGo, "Label", "Spin", 52f, Cream, new Vector2(50f, 0f), new Vector2(160f, 100f), TextEffect.None);

        // The references are filled in before the root joins the scene, because Start listens only
        // to the controls it finds set.
        var driver = root.AddComponent<ShowcaseDriver>();
        driver.counter = counter;
        driver.bar = barImage;
        driver.pie = pieImage;
        driver.button = button;
        driver.toggle = toggle;
        scene.Add(root);
    }

    /// <summary>
    /// Makes a rounded rectangle under the parent. Without center the pivot equals the anchor, so
    /// position is the gap from that edge: the title card, anchored at the top with y -70, has its
    /// top edge 70 below the canvas's. With center, position places the panel's middle.
    /// </summary>
    private static GameObject Panel(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius, bool center = false)
    {
        var go = new GameObject(name, parent.transform);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = center ? new Vector2(0.5f, 0.5f) : anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        var image = go.AddComponent<Image>();
        image.shape = ImageShape.RoundedRectangle;
        image.cornerRadius = radius;
        image.color = color;
        return go;
    }

    /// <summary>
    /// Sets no anchor or pivot, unlike Panel, so position counts from the RectTransform's defaults.
    /// </summary>
    private static GameObject Shape(GameObject parent, string name, Vector2 position, Vector2 size, Color color, ImageShape shape)
    {
        var go = new GameObject(name, parent.transform);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        var image = go.AddComponent<Image>();
        image.shape = shape;
        image.color = color;
        return go;
    }

    /// <summary>
    /// Returns the Text rather than its object, so the caller can keep it for later changes, as
    /// with the counter, or adjust its effect.
    /// </summary>
    private static Text Label(GameObject parent, string name, string text, float size, Color color, Vector2 position, Vector2 box, TextEffect effect)
    {
        var go = new GameObject(name, parent.transform);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = position;
        rt.sizeDelta = box;
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.effect = effect;
        t.effectColor = Ink.WithAlpha(0.8f);
        t.effectDistance = new Vector2(4f, -4f);
        return t;
    }
}

/// <summary>Keeps the showcase interface alive: fills, the counter, the button's sparks and the spin toggle.</summary>
public sealed class ShowcaseDriver : Behaviour
{
    /// <summary>
    /// Set by ShowcasePanel.Build; a reference left null just turns off its part of the driver.
    /// </summary>
    public Text? counter;
    public Image? bar;
    public Image? pie;
    public Button? button;
    public Toggle? toggle;

    private int _punches;

    protected override void Start()
    {
        button?.onClick.AddListener(Punch);
        toggle?.onValueChanged.AddListener(SetSpin);
    }

    protected override void Update()
    {
        float t = Time.GameTime;
        // The sine is moved from -1..1 to 0..1, so the bar swells and shrinks once in about 4.8 s
        // (2π / 1.3).
        if (bar is not null) bar.fillAmount = 0.5f + 0.5f * MathF.Sin(t * 1.3f);
        // Multiplies first, then keeps the fraction: the pie fills in 2.5 s and starts again from
        // empty. At 3 s it is 1.2 % 1 = 0.2 full.
        if (pie is not null) pie.fillAmount = t * 0.4f % 1f;
    }

    private void Punch()
    {
        _punches++;
        // Only a count of 1 takes the singular.
        if (counter is not null) counter.text = _punches == 1 ? "1 punch thrown" : $"{_punches} punches thrown";
        // Looked up at each press, so the panel does not depend on when the sparks are made;
        // without them the press is still counted.
        if (GameObject.Find("Sparks")?.GetComponent<ParticleSystem>() is { } sparks) sparks.Emit(60);
    }

    /// <summary>
    /// Disabling a Spinner stops its Update, so the object keeps its angle and turns on from there
    /// when enabled again.
    /// </summary>
    private static void SetSpin(bool on)
    {
        foreach (var name in (ReadOnlySpan<string>)["Crate", "Pill"])
            if (GameObject.Find(name)?.GetComponent<Spinner>() is { } s) s.enabled = on;
    }
}
