using Ragbrawl.Engine;

namespace Core.UI;

/// <summary>
/// A screen or window of the interface. Creation hides it when the layout asks, then calls
/// <see cref="OnAwake"/>, where every view registers itself and wires its controls; so a view is registered
/// even when it hides itself at once. From then on it is shown and hidden only through <see cref="Show"/> and <see cref="Hide"/>.
/// </summary>
public abstract class BaseView : Behaviour
{
    internal bool _hideOnAwake;

    /// <summary>Nothing sets it; <see cref="Show"/> and <see cref="Hide"/> leave it alone.</summary>
    public bool IsActive { get; protected set; }

    public abstract ViewType View { get; }

    public void Show()
    {
        gameObject.SetActive(true);
        OnShow();
    }

    public void Hide()
    {
        gameObject.SetActive(false);
        OnHide();
    }

    protected virtual void OnAwake() { }

    protected virtual void OnStart() { }

    protected virtual void OnShow() { }

    protected virtual void OnHide() { }

    protected virtual void OnDestroyInner() { }

    protected sealed override void Awake()
    {
        if (_hideOnAwake) Hide();
        OnAwake();
    }

    protected sealed override void Start() => OnStart();

    protected sealed override void OnDestroy() => OnDestroyInner();
}

public abstract class BaseScreenView : BaseView
{
    public abstract ScreenType Type { get; }
}

public abstract class BaseWindowView : BaseView
{
    public abstract WindowType Type { get; }
}
