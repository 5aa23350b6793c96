using System.Text;

namespace Quarnel;

/// <summary>State of one serialization call.</summary>
public sealed class JsonSerializationArgs
{
    public Type[]? dontSerializeFieldAttributesTypes;
    public StringBuilder builder = new(256);
}
