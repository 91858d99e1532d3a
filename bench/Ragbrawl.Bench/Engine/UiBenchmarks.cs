/*
 * Sets up one scene with a game screen and particle systems, then times two separate things on it:
 * collecting the interface's draw list with its text layout, and running a whole host frame. Setup
 * runs the host before either is measured, and both benchmarks share that host and its interface
 * world.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Hosting;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.UI;

namespace Ragbrawl.Bench.Engine;

/// <summary>
/// What the renderer asks for each frame: the draw list of a game screen (a scaled canvas with 60 images and
/// 20 labels, and a pixel canvas of 4 handles) with every label laid out, and a frame of 4 looping particle
/// systems of 128 particles each.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private HeadlessHost _host = null!;
    private UiWorld _ui = null!;
    /// <summary>
    /// Reused between calls so that the list's own storage is not counted; the 84 graphics built in
    /// Setup fit its capacity at one item each.
    /// </summary>
    private readonly List<UiDrawItem> _items = new(128);

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HostOptions { Seed = 1 });
        var screen = new GameObject("GameScreen");
        screen.AddComponent<Canvas>();
        for (int i = 0; i < 20; i++)
        {
            var panel = new GameObject("Panel" + i, screen.transform);
            var rt = panel.AddComponent<RectTransform>();
            rt.anchoredPosition = new Vector2(i * 10, i * 20);
            panel.AddComponent<Image>();
            // Two icons and the panel's own image make three per panel, so 20 panels give the 60
            // images.
            for (int j = 0; j < 2; j++) new GameObject("Icon", panel.transform).AddComponent<RectTransform>().gameObject.AddComponent<Image>();
            var label = new GameObject("Label", panel.transform);
            label.AddComponent<RectTransform>().Stretch();
            label.AddComponent<Text>().text = "Level " + i + " of the long road home";
        }
        var handles = new GameObject("Handles", screen.transform);
        handles.AddComponent<RectTransform>().Stretch();
        handles.AddComponent<Canvas>().scaleMode = CanvasScaleMode.ConstantPixelSize;
        for (int i = 0; i < 4; i++) new GameObject("Handle" + i, handles.transform).AddComponent<Image>().gameObject.AddComponent<RectTransform>();
        _host.Scene.Add(screen);
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject("Sparks" + i);
            var ps = go.AddComponent<ParticleSystem>();
            // 200 particles a second living 0.6 s each come to about 120 alive at once in each
            // system.
            ps.rateOverTime = 200f;
            ps.startLifetime = 0.6f;
            _host.Scene.Add(go);
        }
        _ui = _host.Context.Get<UiWorld>();
        _host.RunFrames(60);
        // One unmeasured call gets first-use work in collecting and laying out done before timing
        // starts.
        DrawList();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int DrawList()
    {
        _ui.CollectDrawList(_items);
        int runs = 0;
        // The font size is scaled by the item's units before layout. Returning the summed lengths
        // keeps the layout work from being discarded as unused.
        foreach (var item in _items)
            if (item.graphic is Text text) runs += text.Layout(item.rect, text.fontSize * item.units, _ui.TextMeasurer).Length;
        return runs;
    }

    [Benchmark]
    public void FrameWithParticles() => _host.RunFrame();
}
