namespace Quarnel;

/// <summary>
/// An observable value: writing a different value stores it and raises ValueChanged, ValueChangedFrom and
/// SmartPropertyValueChanged, in that order. The configuration tree's values are SmartProperty&lt;string&gt;.
/// </summary>
[FormerlyKnownAs("Quarnel.SmartProperty`1, Framework")]
[FormerlyKnownAs("Quarnel.SmartProperty`1, Game")]
public class SmartProperty<T> : ISmartProperty<T>
{
    T storedValue;

    // Most values are never listened to (a parsed configuration holds thousands): their listeners live
    // in an object made at the first subscription, which keeps every value small.
    Listeners? listeners;

    public SmartProperty()
    {
        storedValue = default!;
    }

    public SmartProperty(T value)
    {
        storedValue = value;
    }

    public event Action<T>? ValueChanged
    {
        add => Subscribers.Changed += value;
        remove => Subscribers.Changed -= value;
    }

    public event Action<T, T>? ValueChangedFrom
    {
        add => Subscribers.ChangedFrom += value;
        remove => Subscribers.ChangedFrom -= value;
    }

    public event Action<ISmartProperty>? SmartPropertyValueChanged
    {
        add => Subscribers.Any += value;
        remove => Subscribers.Any -= value;
    }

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
        if (listeners is not { } subscribers)
        {
            return;
        }

        var value = storedValue;
        subscribers.InvokeChanged(value);
        subscribers.InvokeChangedFrom(value, oldValue);
        subscribers.InvokeAny(this);
    }

    public T ToT() => storedValue;

    public override string ToString() => storedValue?.ToString() ?? "null";

    /// <summary>Called first on every change.</summary>
    protected virtual void ValueChange()
    {
    }

    Listeners Subscribers
    {
        get
        {
            var made = listeners;
            if (made is null)
            {
                Interlocked.CompareExchange(ref listeners, new Listeners(), null);
                made = listeners;
            }

            return made!;
        }
    }

    sealed class Listeners
    {
        public event Action<T>? Changed;

        public event Action<T, T>? ChangedFrom;

        public event Action<ISmartProperty>? Any;

        public void InvokeChanged(T value) => Changed?.Invoke(value);

        public void InvokeChangedFrom(T value, T previous) => ChangedFrom?.Invoke(value, previous);

        public void InvokeAny(ISmartProperty property) => Any?.Invoke(property);
    }
}
