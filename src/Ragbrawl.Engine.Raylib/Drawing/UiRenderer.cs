using System.Numerics;
using Ragbrawl.Engine.UI;
using Raylib_cs;
using EColor = Ragbrawl.Engine.Color;
using UImage = Ragbrawl.Engine.UI.Image;

namespace Ragbrawl.Engine.Raylib.Drawing;

/// <summary>
/// Draws the interface: images (plain, rounded, round, sprites; horizontal, vertical and pie fills) and texts
/// (DejaVu Sans, with outline or shadow; an outlined text that fades goes through a <see cref="TextLayer"/>). Screen-space canvases go on top of the scene in screen pixels;
/// world-space ones inside each camera's 3D pass, in their canvas's plane. Shapes and glyphs all go through
/// raylib's batch, from the one texture the fonts and the shapes share (<see cref="Fonts"/>), so only a sprite or
/// a canvas's own plane starts a new draw; nothing here allocates per frame.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    // DejaVu Sans: the baseline sits this far below the top of raylib's text box, per unit of font size.
    private const float Ascent = 0.797f;

    private readonly EngineContext _context;
    private readonly Fonts _fonts = new();
    private readonly TextBuffer _text = new();
    private readonly List<UiDrawItem> _items = new(128);
    private readonly Dictionary<string, Texture2D?> _sprites = new(StringComparer.Ordinal);
    private readonly FontMeasurer _measurer;
    private readonly TextBuffer _measureText = new(256);
    private readonly TextLayer _layer = new();
    private float _flipHeight;
    private int _screenWidth;

    public UiRenderer(EngineContext context)
    {
        _context = context;
        _measurer = new FontMeasurer(_fonts.Bold, _measureText);
        context.Get<UiWorld>().TextMeasurer = _measurer;
    }

    /// <summary>Letter spacing that keeps small text from crowding.</summary>
    public static float Spacing(float fontSize) => fontSize * 0.01f;

    /// <summary>Gathers this frame's elements once; both passes draw from the list.</summary>
    public void Collect() => _context.Get<UiWorld>().CollectDrawList(_items);

    /// <summary>The screen-space canvases, over everything, in screen pixels.</summary>
    public void DrawScreen(int screenWidth, int screenHeight)
    {
        _flipHeight = screenHeight;
        _screenWidth = screenWidth;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.canvas.renderMode == CanvasRenderMode.ScreenSpace) DrawItem(item);
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// World-space canvases seen by <paramref name="camera"/>, inside its 3D pass. The items of one canvas share
    /// its plane, so each run of them goes out under one matrix, in one batch.
    /// </summary>
    public void DrawWorld(Rendering.Camera camera)
    {
        Canvas? open = null;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.canvas.renderMode != CanvasRenderMode.WorldSpace) continue;
            if (item.canvas.worldCamera is { } only && !ReferenceEquals(only, camera)) continue;
            if (!ReferenceEquals(open, item.canvas))
            {
                if (open is null)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableBackfaceCulling();
                    Rlgl.DisableDepthMask();
                }
                else EndCanvas();
                // The canvas's plane: local X right, Y up. Drawing flips y (glyphs are made for y down), so the
                // matrix flips it back.
                var m = Matrix4x4.CreateScale(1f, -1f, 1f) * item.canvas.transform.localToWorldMatrix;
                Rlgl.PushMatrix();
                Rlgl.MultMatrixf(Handedness.Model(m));
                _flipHeight = 0f;
                open = item.canvas;
            }
            DrawItem(item);
        }
        if (open is not null)
        {
            EndCanvas();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static void EndCanvas()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }

    private void DrawItem(in UiDrawItem item)
    {
        if (item.color.a <= 0.002f) return;
        switch (item.graphic)
        {
            case UImage image: DrawImage(image, item); break;
            case Text text: DrawText(text, item); break;
        }
    }

    // Engine rectangles grow upwards from the bottom-left; raylib's from the top-left.
    private Rectangle ToScreen(Rect r) =>
        _flipHeight > 0f ? new Rectangle(r.x, _flipHeight - r.yMax, r.width, r.height) : new Rectangle(r.x, -r.yMax, r.width, r.height);

    private void DrawImage(UImage image, in UiDrawItem item)
    {
        var color = Handedness.ToRaylib(item.color);
        var full = item.rect;
        if (full.width <= 0f || full.height <= 0f) return;
        if (image.fillMethod == FillMethod.Radial360)
        {
            if (image.fillAmount <= 0f) return;
            var box = ToScreen(full);
            var centre = new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f);
            var (start, sweep) = image.RadialArc();
            float a0 = -90f + start, a1 = a0 + sweep;
            if (a1 < a0) (a0, a1) = (a1, a0);
            RL.DrawCircleSector(centre, MathF.Min(box.Width, box.Height) * 0.5f, a0, a1, Segments(box), color);
            return;
        }
        var rect = image.FilledRect(full);
        if (rect.width <= 0.01f || rect.height <= 0.01f) return;
        var r = ToScreen(rect);
        if (image.sprite is { } sprite && Sprite(sprite.name) is { } texture)
        {
            // Only the filled part of the picture shows.
            float u0 = (rect.x - full.x) / full.width, u1 = (rect.xMax - full.x) / full.width;
            float v0 = (full.yMax - rect.yMax) / full.height, v1 = (full.yMax - rect.y) / full.height;
            var source = new Rectangle(u0 * texture.Width, v0 * texture.Height, (u1 - u0) * texture.Width, (v1 - v0) * texture.Height);
            RL.DrawTexturePro(texture, source, r, Vector2.Zero, 0f, color);
            return;
        }
        switch (image.shape)
        {
            case ImageShape.Circle:
                DrawEllipse(r, color);
                break;
            case ImageShape.Gem:
                DrawGem(r, item.color);
                break;
            case ImageShape.Ring:
                float outer = MathF.Min(r.Width, r.Height) * 0.5f;
                float inner = MathF.Max(0f, outer - image.ringWidth * item.units);
                RL.DrawRing(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), inner, outer, 0f, 360f, Segments(r), color);
                break;
            case ImageShape.RoundedRectangle:
                float radius = MathF.Min(image.cornerRadius * item.units, MathF.Min(ToScreen(full).Width, ToScreen(full).Height) * 0.5f);
                // A filled part narrower than its rounded ends keeps the ends' width, so it never turns into a sliver.
                if (image.fillMethod == FillMethod.Horizontal && r.Width < radius * 2f)
                {
                    if (image.fillOrigin == 1) r.X -= radius * 2f - r.Width;
                    r.Width = radius * 2f;
                }
                if (image.fillMethod == FillMethod.Vertical && r.Height < radius * 2f)
                {
                    if (image.fillOrigin != 1) r.Y -= radius * 2f - r.Height;
                    r.Height = radius * 2f;
                }
                float shorter = MathF.Min(r.Width, r.Height);
                float roundness = shorter > 0f ? Math.Clamp(radius * 2f / shorter, 0f, 1f) : 0f;
                RL.DrawRectangleRounded(r, roundness, Math.Clamp((int)(radius / 3f), 4, 16), color);
                break;
            default:
                if (image.fade == ImageFade.None) RL.DrawRectangleRec(r, color);
                else DrawFade(r, color, image.fade);
                break;
        }
    }

    // Raylib's rectangles run top-down on screen, so "to the top" starts clear at the rectangle's first row.
    private static void DrawFade(Rectangle r, Raylib_cs.Color color, ImageFade fade)
    {
        var clear = color with { A = 0 };
        int x = (int)MathF.Round(r.X), y = (int)MathF.Round(r.Y), w = (int)MathF.Round(r.Width), h = (int)MathF.Round(r.Height);
        switch (fade)
        {
            case ImageFade.ToTop: RL.DrawRectangleGradientV(x, y, w, h, clear, color); break;
            case ImageFade.ToBottom: RL.DrawRectangleGradientV(x, y, w, h, color, clear); break;
            case ImageFade.ToLeft: RL.DrawRectangleGradientH(x, y, w, h, clear, color); break;
            default: RL.DrawRectangleGradientH(x, y, w, h, color, clear); break;
        }
    }

    private static void DrawEllipse(Rectangle r, Raylib_cs.Color color)
    {
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        if (MathF.Abs(r.Width - r.Height) < 0.5f) RL.DrawCircleSector(c, r.Width * 0.5f, 0f, 360f, Segments(r), color);
        else RL.DrawEllipse((int)c.X, (int)c.Y, r.Width * 0.5f, r.Height * 0.5f, color);
    }

    // Crown and pavilion as triangles, each facet a shade of the colour; the smooth edges come from multisampling.
    private static void DrawGem(Rectangle r, EColor color)
    {
        float cx = r.X + r.Width * 0.5f, w = r.Width, top = r.Y + r.Height * 0.1f, girdle = r.Y + r.Height * 0.38f, tip = r.Y + r.Height * 0.98f;
        var tl = new Vector2(cx - 0.3f * w, top);
        var tr = new Vector2(cx + 0.3f * w, top);
        var gl = new Vector2(r.X, girdle);
        var gr = new Vector2(r.X + w, girdle);
        var gm = new Vector2(cx, girdle);
        var bottom = new Vector2(cx, tip);
        var crown = Handedness.ToRaylib(EColor.Lerp(color, EColor.white, 0.45f).WithAlpha(color.a));
        var table = Handedness.ToRaylib(EColor.Lerp(color, EColor.white, 0.7f).WithAlpha(color.a));
        var light = Handedness.ToRaylib(EColor.Lerp(color, EColor.white, 0.15f).WithAlpha(color.a));
        var body = Handedness.ToRaylib(color);
        var dark = Handedness.ToRaylib((color * 0.75f).WithAlpha(color.a));
        Triangle(tl, gl, gr, crown);
        Triangle(tl, gr, tr, crown);
        Triangle(new Vector2(cx - 0.14f * w, top), new Vector2(cx - 0.22f * w, girdle), new Vector2(cx + 0.22f * w, girdle), table);
        Triangle(new Vector2(cx - 0.14f * w, top), new Vector2(cx + 0.22f * w, girdle), new Vector2(cx + 0.14f * w, top), table);
        Triangle(gl, bottom, gm, body);
        Triangle(gm, bottom, gr, dark);
        Triangle(new Vector2(cx - 0.2f * w, girdle), bottom, new Vector2(cx + 0.05f * w, girdle), light);
    }

    // raylib fills a triangle whose corners run one way round only: put them that way.
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) (b, c) = (c, b);
        RL.DrawTriangle(a, b, c, color);
    }

    private static int Segments(Rectangle r) => Math.Clamp((int)(MathF.Max(r.Width, r.Height) * 0.3f), 16, 96);

    private void DrawText(Text text, in UiDrawItem item)
    {
        if (string.IsNullOrEmpty(text.text)) return;
        float size = text.fontSize * item.units;
        if (size < 1f) return;
        var font = string.Equals(text.font, "regular", StringComparison.OrdinalIgnoreCase) ? _fonts.Regular : _fonts.Bold;
        var runs = text.Layout(item.rect, size, _measurer);
        size = text.laidFontSize; // smaller than asked when the text fits its box that way
        // An outlined text on the screen that fades is drawn whole into a layer first and laid on with its alpha:
        // drawn straight, the fading fill would show the outline's dark copies through it and turn grey.
        if (text.effect == TextEffect.Outline && item.color.a < 0.995f && _flipHeight > 0f && _layer.Begin(LayerBox(text, runs, size, item.units)))
        {
            DrawRuns(text, item, font, runs, size, 1f, _layer.Offset);
            _layer.End(_screenWidth, (int)_flipHeight, item.color.a);
            return;
        }
        DrawRuns(text, item, font, runs, size, item.color.a, Vector2.Zero);
    }

    private void DrawRuns(Text text, in UiDrawItem item, Font font, ReadOnlySpan<TextRun> runs, float size, float alpha, Vector2 shift)
    {
        var color = Handedness.ToRaylib(item.color.WithAlpha(alpha));
        var effect = Handedness.ToRaylib(text.effectColor.WithAlpha(text.effectColor.a * alpha));
        var d = text.effectDistance * item.units;
        float spacing = Spacing(size);
        var source = text.text.AsSpan();
        foreach (var run in runs)
        {
            if (run.length == 0) continue;
            var p = _text.Set(source.Slice(run.start, run.length));
            var top = new Vector2(run.position.X, (_flipHeight > 0f ? _flipHeight : 0f) - run.position.Y - Ascent * size) + shift;
            switch (text.effect)
            {
                case TextEffect.Shadow:
                    RL.DrawTextEx(font, p, top + new Vector2(d.X, -d.Y), size, spacing, effect);
                    break;
                case TextEffect.Outline:
                    float o = OutlineWidth(text, item.units);
                    for (int k = 0; k < 8; k++)
                    {
                        float a = k * MathF.PI / 4f;
                        RL.DrawTextEx(font, p, top + new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o), size, spacing, effect);
                    }
                    break;
            }
            RL.DrawTextEx(font, p, top, size, spacing, color);
        }
    }

    private static float OutlineWidth(Text text, float units) => MathF.Max(MathF.Abs(text.effectDistance.X * units), 1f);

    /// <summary>The text's ink with its outline, in raylib's screen pixels (y down).</summary>
    private Rectangle LayerBox(Text text, ReadOnlySpan<TextRun> runs, float size, float units)
    {
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        foreach (var run in runs)
        {
            if (run.length == 0) continue;
            float top = _flipHeight - run.position.Y - Ascent * size;
            x0 = MathF.Min(x0, run.position.X);
            x1 = MathF.Max(x1, run.position.X + run.width);
            y0 = MathF.Min(y0, top);
            y1 = MathF.Max(y1, top + size * 1.25f);
        }
        float pad = OutlineWidth(text, units) + 2f + size * 0.05f;
        return x0 > x1 ? default : new Rectangle(x0 - pad, y0 - pad, x1 - x0 + 2f * pad, y1 - y0 + 2f * pad);
    }

    private Texture2D? Sprite(string name)
    {
        if (_sprites.TryGetValue(name, out var cached)) return cached;
        string path = Path.Combine(AppContext.BaseDirectory, "Sprites", name + ".png");
        Texture2D? texture = null;
        if (File.Exists(path))
        {
            var t = RL.LoadTexture(path);
            if (t.Id != 0)
            {
                RL.SetTextureFilter(t, TextureFilter.Bilinear);
                texture = t;
            }
        }
        if (texture is null) _context.Logs.Write(Diagnostics.LogLevel.Error, $"sprite '{name}' not found at {path}: drawing its shape instead");
        _sprites[name] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _sprites.Values)
            if (t is { } tex) RL.UnloadTexture(tex);
        _sprites.Clear();
        _layer.Dispose();
        _fonts.Dispose();
        _text.Dispose();
        _measureText.Dispose();
    }
}
