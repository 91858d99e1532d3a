using System.Numerics;
using Ragbrawl.Engine;
using Ragbrawl.Engine.Tweens;
using Ragbrawl.Engine.UI;

namespace Core.UI;

/// <summary>
/// One toast: the text rises and fades, then the toast hides itself and goes back to the pool's rotation.
/// A toast handed out again while it still shows starts over: its old animation is stopped first.
/// </summary>
public sealed class ToastMessage : Behaviour
{
    /// <summary>The label it shows.</summary>
    public sealed record Wiring
    {
        public Text? ToastMessage { get; init; }
    }

    public Wiring Wired { get; private set; } = new();

    public void Wire(Wiring wiring) => Wired = wiring;

    internal Text? _toastMessage => Wired.ToastMessage;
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
        }
        float startY = ToastPlacement.GetLocalY(transform);
        var rise = Tween.To(() => ToastPlacement.GetLocalY(transform), y => ToastPlacement.SetLocalY(transform, y), startY + _moveHeight, _moveDuration);
        var sequence = Tween.Sequence().SetLink(gameObject).Append(rise);
        if (label is not null) sequence.Join(Tween.ToAlpha(() => label.color, c => label.color = c, 0f, _fadeDuration));
        _animation = sequence.OnComplete(Finish);
    }

    protected override void OnDisable()
    {
        _animation.Kill();
        gameObject.SetActive(false);
    }

    private void Finish() => gameObject.SetActive(false);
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
