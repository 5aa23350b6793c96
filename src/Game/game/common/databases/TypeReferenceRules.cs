namespace Qel.Core;

/// <summary>The equality rules both reference families share: a reference equals another of its kind with the same id, or the id text.</summary>
static class TypeReferenceRules
{
    public const string None = "NONE";

    public static bool Equals<TRef>(TRef self, string selfType, object? obj, Func<TRef, string> typeOf) where TRef : class => obj switch
    {
        null => false,
        TRef other => ReferenceEquals(self, other) || string.Equals(typeOf(other), selfType, StringComparison.Ordinal),
        string text => string.Equals(text, selfType, StringComparison.Ordinal),
        _ => false,
    };

    public static int HashOf(string? type) => type is null ? 0 : StringComparer.Ordinal.GetHashCode(type);
}
