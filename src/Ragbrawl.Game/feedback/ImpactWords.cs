using System.Numerics;
using Core.Events;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Rendering;
using Ragbrawl.Engine.UI;

namespace Core.Feedback;

/// <summary>
/// A short word just above the contact of a strong blow ("NICE!", "GREAT!", "KO!" for the finishing one): it pops,
/// rises a little and fades out (transparent, not grey), on real time, staying over the contact as the camera
/// moves. Its size is a share of the window's height, whatever the window's shape, a finishing "KO!" the largest;
/// it stays wholly inside the window. The labels are made with the interface and taken in turn; the words are
/// constant texts, so a word allocates nothing.
/// </summary>
public sealed class ImpactWords : Behaviour
{
    public const float Life = 0.8f;
    public const float KnockoutLife = 1.1f;
    public const float PopTime = 0.12f;
    public const float FadeTime = 0.3f;

    /// <summary>The pool of word labels it pops.</summary>
    public sealed record Wiring
    {
        public List<Text> Labels { get; init; } = new();
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal List<Text> _labels => Wired.Labels;
    internal Color _niceColor = Color.white;
    internal Color _greatColor = Color.white;
    internal Color _knockoutColor = Color.white;

    /// <summary>How far a word rises over its life, in screen pixels per pixel of screen height.</summary>
    internal float _rise = 0.06f;

    /// <summary>Type size of each word, in screen pixels per pixel of the window's height.</summary>
    internal float _niceSize = 0.075f;
    internal float _greatSize = 0.09f;
    internal float _knockoutSize = 0.145f;

    /// <summary>The outline's width, per pixel of type size.</summary>
    internal float _outline = 0.075f;

    /// <summary>How far the word's foot stands above the contact, per pixel of the window's height.</summary>
    internal float _lift = 0.03f;

    private readonly EventHandler<BlowLanded> _onBlow;
    private readonly EventHandler<ReplayBegan> _onReplay;
    private Shown[] _shown = [];
    private int _next;
    private Canvas? _canvas;

    public ImpactWords()
    {
        _onBlow = OnBlow;
        _onReplay = (_, _) => HideAll();
    }

    /// <summary>The words on the screen now (tests and the built-in player's eyes read the labels).</summary>
    public int Showing
    {
        get
        {
            int n = 0;
            foreach (ref readonly var s in _shown.AsSpan())
                if (s.Label is not null) n++;
            return n;
        }
    }

    protected override void Awake()
    {
        _canvas = GetComponentInParent<Canvas>();
        _shown = new Shown[_labels.Count];
        foreach (var label in _labels) label.gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        EventAggregator.Subscribe(_onBlow);
        EventAggregator.Subscribe(_onReplay);
    }

    protected override void OnDisable()
    {
        EventAggregator.Unsubscribe(_onBlow);
        EventAggregator.Unsubscribe(_onReplay);
        HideAll();
    }

    // A replay begins: the words of the present would hang over the past.
    private void HideAll()
    {
        for (int i = 0; i < _shown.Length; i++) Hide(ref _shown[i]);
    }

    private void OnBlow(object? sender, BlowLanded blow)
    {
        var word = BlowFeel.WordOf(blow);
        if (word == ImpactWord.None || _shown.Length == 0) return;
        if (ScreenPoint(blow.Point) is null) return;

        int slot = _next;
        _next = (_next + 1) % _shown.Length;
        ref var s = ref _shown[slot];
        Hide(ref s);
        var label = _labels[slot];
        label.text = BlowFeel.TextOf(word);
        s.Color = word switch
        {
            ImpactWord.Knockout => _knockoutColor,
            ImpactWord.Great => _greatColor,
            _ => _niceColor,
        };
        s.Label = label;
        s.Age = 0f;
        s.Life = word == ImpactWord.Knockout ? KnockoutLife : Life;
        s.Size = word switch
        {
            ImpactWord.Knockout => _knockoutSize,
            ImpactWord.Great => _greatSize,
            _ => _niceSize,
        };
        s.World = blow.Point;
        label.gameObject.SetActive(true);
        Place(ref s);
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < _shown.Length; i++)
        {
            ref var s = ref _shown[i];
            if (s.Label is null) continue;
            s.Age += dt;
            if (s.Age >= s.Life || s.Label.IsDestroyed) Hide(ref s);
            else Place(ref s);
        }
    }

    private void Place(ref Shown s)
    {
        var label = s.Label!;
        float t = s.Age;
        // Pops past full size and settles, then rises and fades.
        float pop = t < PopTime ? 0.4f + 0.9f * (t / PopTime) : 1.3f - 0.3f * MathF.Min(1f, (t - PopTime) / PopTime);
        label.transform.localScale = new Vector3(pop, pop, 1f);
        float fade = MathF.Min(1f, (s.Life - t) / FadeTime);
        label.color = s.Color.WithAlpha(s.Color.a * fade);
        var context = gameObject.scene?.Context;
        float width = context?.ScreenWidth ?? 540, height = context?.ScreenHeight ?? 960;
        float units = _canvas?.scaleFactor ?? 1f;
        if (units <= 0f || ScreenPoint(s.World) is not { } at || label.rectTransform is not { } rect) return;
        // Sized in pixels of this window: the canvas's units turn with its shape, the word's share must not.
        float px = s.Size * height;
        label.fontSize = px / units;
        label.effectDistance = new Vector2(px * _outline, -px * _outline) / units;
        // The slot fits the ink closely (bold capitals are under 0.75 of the type size wide): it is what must stay in view.
        var box = new Vector2(px * 0.75f * label.text.Length + 2f * px * _outline, px * 1.1f);
        rect.sizeDelta = box / units;
        // The word's foot just above the contact, rising; all of it (at its largest) inside the window.
        var half = box * 0.5f * 1.3f;
        var centre = at + new Vector2(0f, height * (_lift + _rise * t / s.Life) + half.Y);
        centre.X = Math.Clamp(centre.X, MathF.Min(half.X, width * 0.5f), MathF.Max(width - half.X, width * 0.5f));
        centre.Y = Math.Clamp(centre.Y, MathF.Min(half.Y, height * 0.5f), MathF.Max(height - half.Y, height * 0.5f));
        rect.screenPosition = centre;
    }

    private Vector2? ScreenPoint(Vector3 world)
    {
        var camera = gameObject.scene?.Context.Get<RenderWorld>().DrawingCamera;
        if (camera is null) return null;
        var screen = camera.WorldToScreenPoint(world);
        return screen.Z > 0f ? new Vector2(screen.X, screen.Y) : null;
    }

    private static void Hide(ref Shown s)
    {
        if (s.Label is { IsDestroyed: false } label) label.gameObject.SetActive(false);
        s = default;
    }

    private struct Shown
    {
        public Text? Label;
        public Color Color;
        public float Age;
        public float Life;
        public float Size;
        public Vector3 World;
    }
}
