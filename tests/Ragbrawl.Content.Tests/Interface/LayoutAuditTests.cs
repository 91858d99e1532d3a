/*
 * Builds tiny interfaces by hand on one canvas and checks which faults LayoutAudit reports for
 * them. The constructor prepares the canvas and the text measurer, and the tests then place
 * elements through Element, Button and Label. Audit runs a frame and returns the fault texts,
 * which the tests match by element name and key phrase. Tests that expect an empty list matter as
 * much as the others, because they show what the audit must leave alone.
 */
using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Content.Tests.Interface;

/// <summary>The layout check itself, on a small screen of pixel elements: it sees each kind of fault, and only those.</summary>
public sealed class LayoutAuditTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly GameObject _canvas;

    public LayoutAuditTests()
    {
        _canvas = new GameObject("Canvas");
        _canvas.AddComponent<Canvas>().scaleMode = CanvasScaleMode.ConstantPixelSize;
        _canvas.AddComponent<RectTransform>();
        _host.Scene.Add(_canvas);
        _host.Context.Get<UiWorld>().TextMeasurer = new LayoutAudit.WideBoldMeasurer();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Anchors and pivot all sit at zero, so x and y are the offset of the element's own zero
    /// corner from its parent's, and w and h are its size in pixels.
    /// </summary>
    private GameObject Element(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return go;
    }

    private Button Button(string name, float x, float y, Transform? parent = null)
    {
        var go = Element(parent ?? _canvas.transform, name, x, y, 100, 60);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    private Text Label(Transform parent, string text, float w)
    {
        var label = Element(parent, "Label", 0, 0, w, 40).AddComponent<Text>();
        label.text = text;
        label.fontSize = 20;
        return label;
    }

    /// <summary>
    /// A frame runs first so that elements added since the last call are laid out. The audit is a
    /// new one per call, so faults found earlier in a test do not carry over.
    /// </summary>
    private IReadOnlyList<string> Audit()
    {
        _host.Host.RunFrame();
        return new LayoutAudit(_host.Context, "fixture").CheckInterface().Faults;
    }

    [Fact]
    public void Apart_controls_and_fitting_texts_pass()
    {
        Label(Button("A", 10, 10).transform, "OK", 100);
        Button("B", 200, 10);
        Assert.Empty(Audit());
    }

    [Fact]
    public void Overlapping_controls_a_control_off_the_window_and_a_covered_control_are_faults()
    {
        // A spans x 10 to 110 and y 10 to 70, B x 100 to 200 and y 30 to 90, so they share a strip
        // 10 by 40. Off would end at x 600, past the 540 width.
        Button("A", 10, 10);
        Button("B", 100, 30);
        Button("Off", 500, 10);
        Button("Under", 10, 300);
        Button("Over", 10, 300);
        var faults = Audit();
        Assert.Contains(faults, f => f.Contains("A ") && f.Contains("B ") && f.Contains("overlap"));
        Assert.Contains(faults, f => f.Contains("Off") && f.Contains("leaves the window"));
        Assert.Contains(faults, f => f.Contains("Under") && f.Contains("covered by"));
    }

    [Fact]
    public void A_text_longer_than_its_panel_is_a_fault_until_it_may_shrink()
    {
        var label = Label(Button("Pill", 10, 10).transform, "A MUCH TOO LONG WORD", 100);
        Assert.Contains(Audit(), f => f.Contains("leaves its panel"));
        // Text and box stay as they were; permission to shrink is all that changes between the two
        // audits.
        label.bestFit = true;
        label.minFontScale = 0.2f;
        Assert.Empty(Audit());
    }

    [Fact]
    public void Controls_behind_a_window_are_out_of_reach_and_a_control_under_an_exempt_overlay_is_a_fault()
    {
        Button("Behind", 10, 10);
        // Added after Behind, so it lies over it. Contrast the previous overlap test, where a
        // button under another button is a fault.
        Element(_canvas.transform, "Backdrop", 0, 0, 540, 960).AddComponent<Image>();
        Button("OnTheWindow", 200, 400);
        Assert.Empty(Audit());

        var flash = Element(_canvas.transform, "Flash", 0, 0, 540, 960);
        flash.AddComponent<LayoutExempt>();
        Button("InTheFlash", 200, 600, flash.transform);
        Assert.Contains(Audit(), f => f.Contains("InTheFlash") && f.Contains("exempt"));
    }
}
