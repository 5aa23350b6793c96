/*
 * Walks a patch tree and a live object together and writes the patch's values into that object, so
 * references to it stay valid. UpdateContents picks the handler by the target's type: sequence,
 * map or plain object. Each handler treats nested trees first, recursing into existing values and
 * deserializing missing ones, and then sets the scalar properties through ParseValue. A handler
 * returns false when it refuses the whole patch for its target, and then that target gets no
 * notification.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Quarnel;

/// <summary>
/// Applies a configuration patch to a live section in place, field by field, so services holding it see
/// the new values. Errors skip that part of the patch; the rest is still applied.
/// </summary>
public static class ConfigContentUpdater
{
    /// <summary>
    /// Nested objects come through here too, so each can opt out through WantsExternalUpdates, and
    /// nested ones are notified before the object that holds them. A null target is ignored, but a
    /// null patch throws.
    /// </summary>
    public static void UpdateContents(object? target, PropertyTree patch)
    {
        ArgumentNullException.ThrowIfNull(patch);
        if (target is null || target is IExternalUpdateController { WantsExternalUpdates: false })
        {
            return;
        }

        var type = target.GetType();
        // A value type arrives boxed, so changes would reach only the box. UpdateObject handles
        // struct fields itself and stores the box back.
        if (type.IsValueType)
        {
            return;
        }

        bool notify;
        if (type.IsArray || (type.IsGenericType && typeof(IList).IsAssignableFrom(type)))
        {
            notify = UpdateSequence(target, type, patch);
        }
        else if (target is IDictionary || (type.IsGenericType && type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>))))
        {
            notify = UpdateMap(target, type, patch);
        }
        else
        {
            notify = UpdateObject(target, type, patch);
        }

        // True means the patch was accepted for this target, even if some of its entries were
        // skipped.
        if (notify && target is IExternalUpdateNotifier notifier)
        {
            notifier.UpdatedExternally();
        }
    }

    /// <summary>
    /// Patch keys are element positions. The size needed is worked out before anything is written,
    /// so an array that is too short is left wholly unchanged.
    /// </summary>
    static bool UpdateSequence(object target, Type type, PropertyTree patch)
    {
        IList list;
        if (type.IsArray)
        {
            if (target is not Array array)
            {
                Log.Error("Can't parse target sequential object to Array!");
                return false;
            }

            list = array;
        }
        else if (target is IList asList)
        {
            list = asList;
        }
        else
        {
            Log.Error("Can't parse target sequential object to IList!");
            return false;
        }

        var elementType = ReflectionUtility.GetArrayTypeElementType(type);
        // One more than the highest index named: keys "0" and "4" need 5 elements. A key that is
        // not a number gives -1 + 1 = 0 and raises nothing.
        int needed = 0;
        for (int i = 0; i < patch.PropertyTreeCount; i++)
        {
            needed = Math.Max(needed, Index(patch.GetPropertyTreeAt(i).Key) + 1);
        }

        for (int i = 0; i < patch.PropertyCount; i++)
        {
            needed = Math.Max(needed, Index(patch.GetPropertyAt(i).Key) + 1);
        }

        if (list.Count < needed)
        {
            if (type.IsArray)
            {
                Log.Error("Dynamic expansion of arrays is not supported through reflection. Array will not be updated!");
                return false;
            }

            // Fills the gap up to the highest index: a list of 3 that needs 5 gets two default
            // elements, which the loops below then overwrite or update where the patch names them.
            var filler = ReflectionUtility.GetDefaultValue(elementType);
            while (list.Count < needed)
            {
                list.Add(filler);
            }
        }

        for (int i = 0; i < patch.PropertyTreeCount; i++)
        {
            var (key, subPatch) = patch.GetPropertyTreeAt(i);
            int index = Index(key);
            if (index < 0)
            {
                continue;
            }

            var element = list[index];
            if (element is null)
            {
                // Deserializing inside the lambda puts its exceptions under TrySet's catch as
                // well, so one bad element does not stop the others.
                TrySet(() => list[index] = Json.DeserializeFromPropertyTree(elementType, subPatch));
            }
            else
            {
                UpdateContents(element, subPatch);
            }
        }

        for (int i = 0; i < patch.PropertyCount; i++)
        {
            var (key, property) = patch.GetPropertyAt(i);
            int index = Index(key);
            if (index >= 0)
            {
                TrySet(() => list[index] = ParseValue(elementType, property, "array[" + key + "]"));
            }
        }

        return true;
    }

    /// <summary>
    /// Changes entries the map already has and adds none: a patch for "a" and "b" on a map holding
    /// only "a" updates "a" and skips "b" without a log entry.
    /// </summary>
    static bool UpdateMap(object target, Type type, PropertyTree patch)
    {
        var arguments = type.IsGenericType ? type.GetGenericArguments() : [];
        // Anything without exactly two type arguments gets object as its key type, which the next
        // check refuses. That is why arguments[1] can be read further down.
        var keyType = arguments.Length == 2 ? arguments[0] : typeof(object);
        if (!(keyType == typeof(string) || keyType.IsEnum || keyType.IsPrimitive))
        {
            Log.ErrorFormat("Can't update contents in dictionary of type <{0}>. The key needs to be a string, enum, or a primitive", type);
            return false;
        }

        if (target is not IDictionary map)
        {
            Log.ErrorFormat("Couldn't cast the object of type <{0}> to dictionary", type);
            return false;
        }

        var valueType = arguments[1];
        for (int i = 0; i < patch.PropertyTreeCount; i++)
        {
            var (key, subPatch) = patch.GetPropertyTreeAt(i);
            // Patch keys are text, so they are converted to the map's key type before the lookup;
            // an enum-keyed map is searched by enum value, not by name.
            var parsedKey = JsonDeserializer.GetSerializedValue(keyType, key, "key", JsonObjectType.String);
            if (parsedKey is null || !map.Contains(parsedKey))
            {
                continue;
            }

            var value = map[parsedKey];
            if (value is null)
            {
                TrySet(() => map[parsedKey] = Json.DeserializeFromPropertyTree(valueType, subPatch));
            }
            else
            {
                UpdateContents(value, subPatch);
            }
        }

        for (int i = 0; i < patch.PropertyCount; i++)
        {
            var (key, property) = patch.GetPropertyAt(i);
            var parsedKey = JsonDeserializer.GetSerializedValue(keyType, key, "key", JsonObjectType.String);
            if (parsedKey is not null && map.Contains(parsedKey))
            {
                TrySet(() => map[parsedKey] = ParseValue(valueType, property, "value"));
            }
        }

        return true;
    }

    /// <summary>
    /// Patch keys are field names or their JSON aliases. An unknown key is logged by FindField and
    /// skipped, and the rest still applies.
    /// </summary>
    static bool UpdateObject(object target, Type type, PropertyTree patch)
    {
        // Checked before any field is touched, so a patch that names a type leaves the object as
        // it was.
        if (patch.ContainsPropertyKey(JsonSerializer.EncodedTypeKey))
        {
            // A value of another concrete type cannot be morphed in place.
            return false;
        }

        for (int i = 0; i < patch.PropertyTreeCount; i++)
        {
            var (key, subPatch) = patch.GetPropertyTreeAt(i);
            var field = FindField(type, key);
            if (field is null)
            {
                continue;
            }

            var value = field.GetValue(target);
            if (value is null)
            {
                // A null field has nothing to update in place, so a new object is built from the
                // patch alone.
                TrySet(field, target, Json.DeserializeFromPropertyTree(field.FieldType, subPatch));
            }
            else if (field.FieldType.IsValueType)
            {
                // Update a boxed copy and store it back, so fields the patch does not name keep their values.
                if (UpdateObject(value, value.GetType(), subPatch))
                {
                    TrySet(field, target, value);
                }
            }
            else
            {
                UpdateContents(value, subPatch);
            }
        }

        for (int i = 0; i < patch.PropertyCount; i++)
        {
            var (key, property) = patch.GetPropertyAt(i);
            var field = FindField(type, key);
            if (field is not null)
            {
                TrySet(field, target, ParseValue(field.FieldType, property, field.Name));
            }
        }

        return true;
    }

    /// <summary>
    /// An exact field name wins over an alias, even when the aliased field comes first in the list.
    /// Among several fields with the same alias, the first is taken.
    /// </summary>
    static FieldInfo? FindField(Type type, string key)
    {
        FieldInfo? aliased = null;
        foreach (var field in ReflectionUtility.GetAllFieldsForType(type))
        {
            if (field.Name == key)
            {
                return field;
            }

            if (aliased is null && field.GetCustomAttribute<SerializeToJsonAsAttribute>(false)?.Alias == key)
            {
                aliased = field;
            }
        }

        if (aliased is null)
        {
            Log.ErrorFormat("Could not find field `{0}` for object of type <{1}>", key, type.FullName);
        }

        return aliased;
    }

    /// <summary>
    /// For reference types the text "null" in any letter case clears the value, and this includes
    /// strings. Value types, nullable ones among them, leave that text to the deserializer.
    /// </summary>
    static object? ParseValue(Type type, SmartProperty<string> property, string name)
    {
        string? text = property.Value;
        if (!type.IsValueType && string.Equals(text, "null", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        return JsonDeserializer.GetSerializedValue(type, text, name, JsonDeserializer.KindOf(property));
    }

    // A value of the wrong type (an unknown enumeration name, a scalar for an object) skips that entry only.
    static void TrySet(FieldInfo field, object target, object? value) =>
        TrySet(() => field.SetValue(target, value));

    /// <summary>
    /// Catches the exceptions that a mismatched value raises in reflection, casts and collection
    /// setters. Other kinds pass through to the caller and end the update.
    /// </summary>
    static void TrySet(Action set)
    {
        try
        {
            set();
        }
        catch (Exception e) when (e is ArgumentException or InvalidCastException or InvalidOperationException)
        {
            Log.Error("Could not apply a configuration value: " + e.Message);
        }
    }

    /// <summary>
    /// NumberStyles.None accepts digits only, so "3" gives 3, while "-1", "+1", " 1" and numbers
    /// too large for an int give -1, which callers treat as no index.
    /// </summary>
    static int Index(string key) =>
        int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out int index) ? index : -1;
}
