namespace Quarnel;

/// <summary>
/// An observable value: writing a different value stores it and raises ValueChanged, ValueChangedFrom and
/// SmartPropertyValueChanged, in that order. The configuration tree's values are SmartProperty&lt;string&gt;.
/// </summary>
[FormerlyKnownAs("Quarnel.SmartProperty`1, Framework")]
[FormerlyKnownAs("Quarnel.SmartProperty`1, Game")]
public class SmartProperty<T> : ISmartProperty<T>
{
    private T storedValue;

    public SmartProperty()
    {
        storedValue = default!;
    }

    public SmartProperty(T value)
    {
        storedValue = value;
    }

    public event Action<T>? ValueChanged;

    public event Action<T, T>? ValueChangedFrom;

    public event Action<ISmartProperty>? SmartPropertyValueChanged;

    event Action<ISmartProperty> ISmartProperty.ValueChanged
    {
        add => SmartPropertyValueChanged += value;
        remove => SmartPropertyValueChanged -= value;
    }

    public T Value
    {
        get => storedValue;
        set
        {
            if (EqualityComparer<T>.Default.Equals(storedValue, value))
            {
                return;
            }

            var previous = storedValue;
            storedValue = value;
            SendUpdateEvent(previous);
        }
    }

    object? ISmartProperty.Value
    {
        get => storedValue;
        set => Value = (T)value!;
    }

    /// <summary>Reads the value; writing does nothing.</summary>
    public object? ContentObject
    {
        get => storedValue;
        set { }
    }

    public static implicit operator T(SmartProperty<T>? property) => property is null ? default! : property.storedValue;

    public static implicit operator SmartProperty<T>(T value) => new(value);

    /// <summary>Stores the value without events; returns whether it differed.</summary>
    public bool Update(T val)
    {
        if (EqualityComparer<T>.Default.Equals(storedValue, val))
        {
            return false;
        }

        storedValue = val;
        return true;
    }

    /// <summary>Raises the change events for the current value, with <paramref name="oldValue"/> as the previous one.</summary>
    public void SendUpdateEvent(T oldValue)
    {
        ValueChange();
        var value = storedValue;
        ValueChanged?.Invoke(value);
        ValueChangedFrom?.Invoke(value, oldValue);
        SmartPropertyValueChanged?.Invoke(this);
    }

    public T ToT() => storedValue;

    public override string ToString() => storedValue?.ToString() ?? "null";

    /// <summary>Called first on every change.</summary>
    protected virtual void ValueChange()
    {
    }
}
