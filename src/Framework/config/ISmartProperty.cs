namespace Quarnel;

/// <summary>An observable value seen without its type.</summary>
[FormerlyKnownAs("Quarnel.Data.ISmartProperty")]
public interface ISmartProperty
{
    object? Value { get; set; }

    event Action<ISmartProperty> ValueChanged;
}

/// <summary>An observable value of a known type.</summary>
[FormerlyKnownAs("Quarnel.Data.ISmartProperty`1")]
public interface ISmartProperty<T> : ISmartProperty
{
    new T Value { get; set; }
}
