namespace Quarnel;

/// <summary>An object that writes and reads itself as a tree instead of field by field.</summary>
public interface ICustomJsonSerialization
{
    PropertyTree Serialize();

    void Deserialize(PropertyTree propertyTree);
}
