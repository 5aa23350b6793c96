namespace Qel.Core;

/// <summary>
/// Names a packaged item by its id. A concrete reference resolves <see cref="data"/> through its
/// database, usually with <see cref="Resolve"/>.
/// </summary>
public abstract class BaseScriptableTypeReference<T> where T : BaseScriptableType
{
    public string type = TypeReferenceRules.None;
    protected T? _instance;

    protected BaseScriptableTypeReference() { }

    protected BaseScriptableTypeReference(string type) => this.type = type;

    public abstract T? data { get; }

    /// <summary>The cached item, or the one <paramref name="lookup"/> finds for the id (a miss is looked up again next time).</summary>
    protected T? Resolve(Func<string, T?> lookup)
    {
        if (string.IsNullOrEmpty(type)) type = TypeReferenceRules.None;
        if (_instance is not null) return _instance;
        _instance = lookup(type);
        return _instance;
    }

    public override bool Equals(object? obj) =>
        TypeReferenceRules.Equals(this, type, obj, static r => r.type);

    public override int GetHashCode() => TypeReferenceRules.HashOf(type);

    public static bool operator ==(BaseScriptableTypeReference<T>? left, BaseScriptableTypeReference<T>? right) =>
        left is null ? right is null : left.Equals(right);

    public static bool operator !=(BaseScriptableTypeReference<T>? left, BaseScriptableTypeReference<T>? right) => !(left == right);

    public static bool operator ==(BaseScriptableTypeReference<T>? left, string? right) =>
        left is null ? right is null : left.Equals(right);

    public static bool operator !=(BaseScriptableTypeReference<T>? left, string? right) => !(left == right);

    public static bool operator ==(string? left, BaseScriptableTypeReference<T>? right) => right == left;

    public static bool operator !=(string? left, BaseScriptableTypeReference<T>? right) => !(right == left);

    public override string ToString() => type;
}
