namespace Quarnel;

/// <summary>A tree value that remembers its JSON kind, so it is written back the way it was read.</summary>
public class JsonProperty : SmartProperty<string>
{
    public JsonProperty()
    {
    }

    public JsonProperty(string value)
        : base(value)
    {
    }

    public JsonProperty(string value, JsonObjectType objectType)
        : base(value)
    {
        ObjectType = objectType;
    }

    public JsonObjectType ObjectType { get; set; }

    /// <summary>The writer quotes the value exactly when it was a JSON string.</summary>
    public bool EnquoteValue => ObjectType == JsonObjectType.String;
}
