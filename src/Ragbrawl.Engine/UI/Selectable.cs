namespace Ragbrawl.Engine.UI;

/// <summary>The pressable part of buttons and toggles: the interactable flag and the pressed and disabled looks.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, ISubmitHandler
{
    private bool _interactable = true;
    private bool _pressed;
    private Graphic? _ownGraphic;

    /// <summary>The element tinted for the looks; none: the graphic on this object.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Whether it reacts to presses; a not interactable control still takes the pointer, and ignores it.</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) _pressed = false;
            UpdateLook();
        }
    }

    /// <summary>Held down by the pointer right now.</summary>
    public bool isPressed => _pressed;

    /// <summary>Interactable itself and not inside a canvas group that forbids it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = IsAttached ? transform : null; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { interactable: false }) return false;
        return true;
    }

    internal override void EngineEnable() => UpdateLook();

    internal override void EngineDisable()
    {
        _pressed = false;
        UpdateLook();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        UpdateLook();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        UpdateLook();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        Press();
    }

    /// <summary>The focus ring's press (Enter, a pad's A): what a click does, while it is interactable.</summary>
    public void OnSubmit()
    {
        if (!IsInteractable()) return;
        Press();
    }

    /// <summary>What a click does.</summary>
    protected abstract void Press();

    private void UpdateLook()
    {
        var g = targetGraphic ?? (_ownGraphic ??= IsAttached ? GetComponent<Graphic>() : null);
        if (g is null) return;
        g.tint = !IsInteractable() ? disabledColor : _pressed ? pressedColor : normalColor;
    }
}

/// <summary>A button: a click calls <see cref="onClick"/> while it is interactable.</summary>
public sealed class Button : Selectable
{
    private readonly UIEvent _onClick = new();

    public UIEvent onClick => _onClick;

    protected override void Press() => _onClick.Invoke();
}

/// <summary>An on/off switch: a click flips <see cref="isOn"/> and calls <see cref="onValueChanged"/> with the new value.</summary>
public sealed class Toggle : Selectable
{
    private readonly UIEvent<bool> _onValueChanged = new();

    internal bool _isOn = true;

    /// <summary>Shown while on, hidden while off (a check mark).</summary>
    public Graphic? graphic;

    public UIEvent<bool> onValueChanged => _onValueChanged;

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            _onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (graphic is not null) graphic.enabled = value;
    }

    internal override void EngineAwake()
    {
        if (graphic is not null) graphic.enabled = _isOn;
    }

    protected override void Press() => isOn = !_isOn;
}
