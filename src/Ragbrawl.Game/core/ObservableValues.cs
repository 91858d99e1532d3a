namespace Core.UI;

/// <summary>A value with a change notification.</summary>
public interface IProperty<T>
{
    T Value { get; }

    /// <summary>Sets the value and notifies when it changed, or always when <paramref name="force"/> is true.</summary>
    void SetValue(T newValue, bool force);

    /// <summary>Listeners in subscription order; a listener added twice is called twice.</summary>
    event Action<T>? OnValueChanged;
}

/// <summary>An observable integer; the health counters are these.</summary>
public sealed class IntProperty : IProperty<int>
{
    public IntProperty(int newValue)
    {
        Value = newValue;
        RaiseOnValueChangedEvent();
    }

    public int Value { get; private set; }

    public event Action<int>? OnValueChanged;

    public void SetValue(int newValue, bool force)
    {
        if (newValue == Value && !force) return;
        Value = newValue;
        RaiseOnValueChangedEvent();
    }

    private void RaiseOnValueChangedEvent() => OnValueChanged?.Invoke(Value);
}

/// <summary>An observable float, starting at 0. NaN never equals itself, so setting NaN always notifies.</summary>
public sealed class FloatProperty : IProperty<float>
{
    public float Value { get; private set; }

    public event Action<float>? OnValueChanged;

    public void SetValue(float newValue, bool force)
    {
        // Exact comparison on purpose: a value that moved at all is a change.
        if (newValue == Value && !force) return;
        Value = newValue;
        RaiseOnValueChangedEvent();
    }

    private void RaiseOnValueChangedEvent() => OnValueChanged?.Invoke(Value);
}
