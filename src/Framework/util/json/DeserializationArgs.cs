using System.Reflection;

namespace Quarnel;

/// <summary>State of one deserialization call: the serializable fields of each type met so far.</summary>
public sealed class DeserializationArgs
{
    public readonly Dictionary<Type, List<FieldInfo>> fieldCache = [];

    internal List<FieldInfo> FieldsOf(Type type)
    {
        if (!fieldCache.TryGetValue(type, out var fields))
        {
            fields = JsonUtility.GetSerializableFields(type, null);
            fieldCache[type] = fields;
        }

        return fields;
    }
}
