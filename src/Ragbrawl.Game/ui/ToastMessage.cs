using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Tweens;
using Ragbrawl.Engine.UI;

namespace Core.UI;

/// <summary>
/// One toast: the text, on a dark plate fitted to it, rises and fades, then the toast hides itself and goes back to
/// the pool's rotation. It stays at full strength for most of its time and fades at the end, plate and text together.
/// A toast handed out again while it still shows starts over: its old animation is stopped first.
/// </summary>
public sealed class ToastMessage : Behaviour
{
    /// <summary>The label it shows, the plate behind it and the group that fades both.</summary>
    public sealed record Wiring
    {
        public Text? ToastMessage { get; init; }
        public RectTransform? Plate { get; init; }
        public CanvasGroup? Group { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Text? _toastMessage => Wired.ToastMessage;
    internal RectTransform? _plate => Wired.Plate;
    internal CanvasGroup? _group => Wired.Group;

    /// <summary>Room round the text on its plate, in canvas units across and up.</summary>
    internal Vector2 _platePadding = new(70f, 24f);

    /// <summary>The share of the fade's time the toast shows at full strength before it fades.</summary>
    internal float _holdShare = 0.55f;
    internal float _fadeDuration = 1f;
    internal float _moveHeight = 10f;
    internal float _moveDuration = 1f;

    private Sequence _animation;

    public Text? Label => _toastMessage;

    public bool IsAnimating => _animation.IsActive;

    public void SetMessage(string message)
    {
        _animation.Kill();
        var label = _toastMessage;
        if (label is not null)
        {
            label.color = Color.white;
            label.text = message ?? "";
            FitPlate(label);
        }
        float startY = ToastPlacement.GetLocalY(transform);
        var rise = Tween.To(() => ToastPlacement.GetLocalY(transform), y => ToastPlacement.SetLocalY(transform, y), startY + _moveHeight, _moveDuration);
        var sequence = Tween.Sequence().SetLink(gameObject).Append(rise);
        if (_group is { } group)
        {
            group.alpha = 1f;
            sequence.Insert(_fadeDuration * _holdShare, Tween.To(() => group.alpha, a => group.alpha = a, 0f, _fadeDuration * (1f - _holdShare)));
        }
        else if (label is not null) sequence.Join(Tween.ToAlpha(() => label.color, c => label.color = c, 0f, _fadeDuration));
        _animation = sequence.OnComplete(Finish);
    }

    protected override void OnDisable()
    {
        _animation.Kill();
        gameObject.SetActive(false);
    }

    private void Finish() => gameObject.SetActive(false);

    // The plate as wide as the text's longest line and as tall as its lines, with room round them, within the toast.
    private void FitPlate(Text label)
    {
        if (_plate is null || GetComponentInParent<Canvas>() is not { } canvas || GetComponent<RectTransform>() is not { } own) return;
        float units = canvas.scaleFactor;
        if (units <= 0f) return;
        var measurer = (gameObject.scene?.Context ?? EngineContext.Current).Get<UiWorld>().TextMeasurer;
        var need = label.PreferredSize(label.fontSize * units, measurer) / units + _platePadding * 2f;
        var room = own.rect.size / units;
        _plate.sizeDelta = new Vector2(MathF.Min(need.X, room.X), MathF.Min(need.Y, room.Y));
    }
}

/// <summary>A toast's local place: its anchored position inside an interface rectangle, its local position otherwise.</summary>
internal static class ToastPlacement
{
    public static float GetLocalY(Transform t) =>
        t.gameObject.GetComponent<RectTransform>() is { } rt ? rt.anchoredPosition.Y : t.localPosition.Y;

    public static void SetLocalY(Transform t, float y)
    {
        if (t.gameObject.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = rt.anchoredPosition with { Y = y };
        else t.localPosition = t.localPosition with { Y = y };
    }

    public static void ResetLocal(Transform t)
    {
        t.localScale = Vector3.One;
        t.localPosition = Vector3.Zero;
        if (t.gameObject.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = Vector2.Zero;
    }
}
