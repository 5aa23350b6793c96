namespace Quarnel;

/// <summary>The member name written for the field instead of its own name; reading accepts both.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeToJsonAsAttribute : Attribute
{
    public SerializeToJsonAsAttribute(string alias) => Alias = alias;

    public string Alias { get; }
}
