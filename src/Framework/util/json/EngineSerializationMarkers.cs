/*
 * Tells whether a field carries one of the engine's serialize attributes, matching namespace and
 * simple name in the metadata, so no attribute object is created.
 */
using System.Reflection;

namespace Quarnel;

/// <summary>The engine's own markers that make a non-public field serialized.</summary>
static class EngineSerializationMarkers
{
    static readonly string[] markerNames = ["SerializeField", "SerializeReference", "SerializeFieldAttribute", "SerializeReferenceAttribute"];

    public static bool IsMarkedSerialized(FieldInfo field)
    {
        foreach (var data in field.CustomAttributes)
        {
            var type = data.AttributeType;
            // Name includes any Attribute suffix, hence both spellings.
            if (type.Namespace == typeof(SerializeFieldAttribute).Namespace && Array.IndexOf(markerNames, type.Name) >= 0)
            {
                return true;
            }
        }

        return false;
    }
}
