/*
 * Turns a PropertyTree into an object by recursion: DeserializeFromPropertyTree settles the
 * concrete type, then reads the tree as an untyped value, array, list, dictionary or set of
 * fields. Scalars go through GetSerializedValue to TryParseValueType, which converts text in the
 * invariant culture, while nested trees come back to DeserializeFromPropertyTree. One
 * DeserializationArgs travels through the whole recursion, so the field list of a type is built
 * once per call.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.Serialization;

namespace Quarnel;

/// <summary>Creates an object of a requested type and fills it from a tree, by field name or alias.</summary>
public static class JsonDeserializer
{
    public static object? DeserializeFromPropertyTree(Type? type, PropertyTree? propertyTree) =>
        DeserializeFromPropertyTree(type, propertyTree, new DeserializationArgs());

    public static object? DeserializeFromPropertyTree(Type? type, PropertyTree? propertyTree, DeserializationArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (propertyTree is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(propertyTree), "Property tree cannot be null"));
            return null;
        }

        // Looked up before the null check on type, because a type named in the data replaces the
        // requested one and can make up for a missing one.
        var encoded = propertyTree.GetProperty(JsonSerializer.EncodedTypeKey, warn: false);
        if (encoded is not null && !string.IsNullOrEmpty(encoded.Value))
        {
            type = ResolveInstanceType(type, encoded.Value, out bool keepTree);
            if (keepTree)
            {
                // The caller asked for a tree, so it gets this one unread, the type member
                // included, and can deserialize it later.
                return propertyTree;
            }
        }

        if (type is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(type), "Type cannot be null when deserializing object"));
            return null;
        }

        // With no declared shape the tree decides: an array becomes object[], an object a
        // string-keyed dictionary. {"a":[1,true]} gives a dictionary whose "a" is an object[] with
        // the texts "1" and "true", since TryParseValueType leaves scalars for object as text.
        if (type == typeof(object))
        {
            if (propertyTree.HasSequentialLayout)
            {
                return DeserializeArrayFromPropertyTree(typeof(object[]), propertyTree, args);
            }

            var map = new Dictionary<string, object?>();
            DeserializeDictionaryFromPropertyTree(propertyTree, args, map);
            return map;
        }

        if (type == typeof(PropertyTree))
        {
            return propertyTree;
        }

        // Arrays implement IList too but are not generic types, so this picks List<T> and its
        // like; arrays need their lengths before creation and take their own path.
        bool isList = type.IsGenericType && typeof(IList).IsAssignableFrom(type);
        if (type.IsArray && !isList)
        {
            return DeserializeArrayFromPropertyTree(type, propertyTree, args);
        }

        object? instance = CreateInstance(type);
        if (instance is null)
        {
            return null;
        }

        // The object reads the tree itself and is returned here, so no fields are matched and the
        // OnDeserialization call at the end is not made.
        if (instance is ICustomJsonSerialization custom)
        {
            custom.Deserialize(propertyTree);
            return custom;
        }

        if (isList)
        {
            var list = (IList)instance;
            var elementType = ReflectionUtility.GetArrayTypeElementType(type);
            for (int i = 0; i < propertyTree.PropertyCount; i++)
            {
                var property = propertyTree.GetPropertyAt(i).Value;
                list.Add(GetSerializedValue(elementType, property.Value, string.Format(CultureInfo.InvariantCulture, "array[{0}]", i), KindOf(property)));
            }

            for (int i = 0; i < propertyTree.PropertyTreeCount; i++)
            {
                list.Add(DeserializeFromPropertyTree(elementType, propertyTree.GetPropertyTreeAt(i).Value, args));
            }

            return list;
        }

        if (type.IsGenericType && typeof(IDictionary).IsAssignableFrom(type))
        {
            DeserializeDictionaryFromPropertyTree(propertyTree, args, (IDictionary)instance);
        }
        else
        {
            for (int i = 0; i < propertyTree.PropertyCount; i++)
            {
                var (key, property) = propertyTree.GetPropertyAt(i);
                var field = GetFieldForKey(type, key, args);
                if (field is not null)
                {
                    ParseAndSetFieldValue(field, instance, property.Value, KindOf(property));
                }
            }

            for (int i = 0; i < propertyTree.PropertyTreeCount; i++)
            {
                var (key, child) = propertyTree.GetPropertyTreeAt(i);
                var field = GetFieldForKey(type, key, args);
                if (field is not null)
                {
                    // Recurses with the declared field type, which a type name inside the child
                    // may narrow to a subclass, and with the same args, so cached field lists are
                    // reused.
                    field.SetValue(instance, DeserializeFromPropertyTree(field.FieldType, child, args));
                }
            }
        }

        // Runs after the fields or entries are filled, so the callback can derive state from them.
        if (instance is IDeserializationCallback callback)
        {
            callback.OnDeserialization(null);
        }

        return instance;
    }

    /// <summary>The field a member name fills: the field of that name, else the field with that alias.</summary>
    public static FieldInfo? GetFieldForKey(Type type, string key, DeserializationArgs args)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(args);
        var fields = args.FieldsOf(type);
        foreach (var field in fields)
        {
            if (field.Name == key)
            {
                return field;
            }
        }

        // A second pass, so a field's own name wins over an alias: if one field has the alias "id"
        // and a later one is named id, the key "id" fills the later one.
        foreach (var field in fields)
        {
            if (field.GetCustomAttribute<SerializeToJsonAsAttribute>(false)?.Alias == key)
            {
                return field;
            }
        }

        return null;
    }

    public static void ParseAndSetFieldValue(FieldInfo field, object target, string? value, JsonObjectType kind)
    {
        ArgumentNullException.ThrowIfNull(field);
        // A JSON null sits in the tree as the text "null"; the field then gets its type's default
        // and no parsing is tried.
        if (value is null || value == "null")
        {
            field.SetValue(target, ReflectionUtility.GetDefaultValue(field.FieldType));
            return;
        }

        field.SetValue(target, GetSerializedValue(field.FieldType, value, field.Name, kind));
    }

    /// <summary>The value parsed as the type; on failure an error line and the failure result.</summary>
    public static object? GetSerializedValue(Type type, string? value, string fieldName, JsonObjectType propertyObjectType)
    {
        if (!TryParseValueType(type, value, out var parsed, propertyObjectType))
        {
            Log.ErrorFormat("Can't parse and match type for field: {0} with value '{1}'", fieldName, value);
        }

        return parsed;
    }

    public static bool TryParseValueType(Type type, string? value, out object? parsedValue, JsonObjectType jsonObjectType)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Starts as the raw text, so a string target is done at once and keeps null as null.
        parsedValue = value;
        var target = Nullable.GetUnderlyingType(type) ?? type;
        var culture = CultureInfo.InvariantCulture;
        string text = value ?? string.Empty;

        if (target == typeof(string))
        {
            return true;
        }

        if (target == typeof(bool))
        {
            string trimmed = text.Trim();
            if (trimmed.Equals("true", StringComparison.OrdinalIgnoreCase) || trimmed.Equals("false", StringComparison.OrdinalIgnoreCase))
            {
                // Just "true" and "false" in any casing get here, so the length tells them apart:
                // " TRUE " trims to four characters and gives true, "false" has five.
                parsedValue = trimmed.Length == 4;
                return true;
            }

            parsedValue = false;
            return false;
        }

        if (target.IsEnum)
        {
            if (long.TryParse(text, NumberStyles.Integer, culture, out long number))
            {
                parsedValue = Enum.ToObject(target, number);
                return true;
            }

            // The exact, case-sensitive name is checked first because Enum.Parse throws on an
            // unknown one.
            if (Array.IndexOf(Enum.GetNames(target), text) >= 0)
            {
                parsedValue = Enum.Parse(target, text, false);
                return true;
            }

            return false;
        }

        if (target == typeof(char))
        {
            // A single character is taken literally before any number is tried: "7" gives '7',
            // while "65" is read as a code and gives 'A'.
            if (text.Length == 1)
            {
                parsedValue = text[0];
                return true;
            }

            if (int.TryParse(text, NumberStyles.Integer, culture, out int code) && code >= 0 && code <= 65535)
            {
                parsedValue = (char)code;
                return true;
            }

            parsedValue = '\0';
            return false;
        }

        const NumberStyles integer = NumberStyles.Integer;
        // Enums had to be handled above, since GetTypeCode reports an enum's underlying integer
        // type. The integer style takes a sign, digits and surrounding blanks, so "1.5" fails for
        // an int, as does "300" for a byte.
        switch (Type.GetTypeCode(target))
        {
            case TypeCode.SByte:
                return Finish(sbyte.TryParse(text, integer, culture, out var sb), sb, out parsedValue);
            case TypeCode.Byte:
                return Finish(byte.TryParse(text, integer, culture, out var b), b, out parsedValue);
            case TypeCode.Int16:
                return Finish(short.TryParse(text, integer, culture, out var s), s, out parsedValue);
            case TypeCode.UInt16:
                return Finish(ushort.TryParse(text, integer, culture, out var us), us, out parsedValue);
            case TypeCode.Int32:
                return Finish(int.TryParse(text, integer, culture, out var i), i, out parsedValue);
            case TypeCode.UInt32:
                return Finish(uint.TryParse(text, integer, culture, out var ui), ui, out parsedValue);
            case TypeCode.Int64:
                return Finish(long.TryParse(text, integer, culture, out var l), l, out parsedValue);
            case TypeCode.UInt64:
                return Finish(ulong.TryParse(text, integer, culture, out var ul), ul, out parsedValue);
            case TypeCode.Decimal:
                return Finish(decimal.TryParse(text, NumberStyles.Any, culture, out var m), m, out parsedValue);
            case TypeCode.Double:
                return Finish(double.TryParse(text, NumberStyles.Any, culture, out var d), d, out parsedValue);
            case TypeCode.Single:
                return Finish(float.TryParse(text, NumberStyles.Any, culture, out var f), f, out parsedValue);
            case TypeCode.DateTime:
                bool dateOk = DateTime.TryParse(text, culture, DateTimeStyles.None, out var dt);
                parsedValue = dateOk ? dt : DateTime.MinValue;
                return dateOk;
        }

        // TimeSpan has no TypeCode of its own, so the switch cannot catch it.
        if (target == typeof(TimeSpan))
        {
            bool spanOk = TimeSpan.TryParse(text, culture, out var ts);
            parsedValue = spanOk ? ts : TimeSpan.Zero;
            return spanOk;
        }

        // Targets with no parser here, such as object, get the scalar's text, or null for a JSON
        // null. This counts as success, so nothing is logged.
        parsedValue = jsonObjectType is JsonObjectType.String or JsonObjectType.Number or JsonObjectType.Boolean ? value : null;
        return true;
    }

    /// <summary>
    /// Sizes the array from the tree first, then visits its indices and looks each element up by
    /// path. Elements keep their position, because the parser keys array items by index.
    /// </summary>
    public static object? DeserializeArrayFromPropertyTree(Type type, PropertyTree tree, DeserializationArgs args)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(tree);
        var elementType = type.GetElementType();
        if (elementType is null)
        {
            Log.WarningFormat("Could not fetch array element type from array of type {0}", type);
            return null;
        }

        int rank = type.GetArrayRank();
        var lengths = new int[rank];
        if (elementType.IsArray || rank == 1)
        {
            lengths[0] = tree.PropertyCount + tree.PropertyTreeCount;
        }
        else
        {
            // A multidimensional array takes each length from the first item of the level above:
            // [[1,2,3],[4,5,6]] as int[,] gives 2 and 3. If the nesting ends early, the remaining
            // lengths stay 0 and the array is empty.
            var current = tree;
            for (int d = 0; d < rank; d++)
            {
                if (current is null)
                {
                    break;
                }

                lengths[d] = current.PropertyCount + current.PropertyTreeCount;
                current = current.PropertyTreeCount > 0 && current.GetPropertyTreeAt(0).Value.HasSequentialLayout
                    ? current.GetPropertyTreeAt(0).Value
                    : null;
            }
        }

        var array = Array.CreateInstance(elementType, lengths);
        // Needed before the loop, which looks up an element before it tests any bound.
        if (array.Length == 0)
        {
            return array;
        }

        var indices = new int[rank];
        var path = new System.Text.StringBuilder(16);
        while (true)
        {
            path.Clear();
            // Index [1,2] becomes the path "1/2"; for a one-dimensional array it is just the key,
            // such as "3".
            for (int d = 0; d < rank; d++)
            {
                if (d > 0)
                {
                    path.Append('/');
                }

                path.Append(indices[d]);
            }

            string at = path.ToString();
            var property = tree.GetProperty(at, warn: false);
            if (property is not null)
            {
                array.SetValue(GetSerializedValue(elementType, property.Value, string.Empty, KindOf(property)), indices);
            }
            else
            {
                // A position with neither a scalar nor a tree keeps the element type's default: in
                // [[1,2],[3]] as int[,], "1/1" is absent and stays 0.
                var child = tree.GetPropertyTree(at, warn: false);
                if (child is not null)
                {
                    array.SetValue(DeserializeFromPropertyTree(elementType, child, args), indices);
                }
            }

            // Counts up like an odometer, last dimension fastest: with lengths 2 and 3, [0,2]
            // overflows to [1,0]. When dimension 0 overflows too, dim reaches -1 and the whole
            // array has been visited.
            int dim = rank - 1;
            while (dim >= 0)
            {
                indices[dim]++;
                if (indices[dim] < lengths[dim])
                {
                    break;
                }

                indices[dim] = 0;
                dim--;
            }

            if (dim < 0)
            {
                return array;
            }
        }
    }

    public static void DeserializeDictionaryFromPropertyTree(PropertyTree tree, DeserializationArgs args, IDictionary? map)
    {
        ArgumentNullException.ThrowIfNull(tree);
        if (map is null)
        {
            return;
        }

        // Types come from the map's own generic arguments; a non-generic map gets object for both,
        // so its keys and scalars stay text.
        var arguments = map.GetType().IsGenericType ? map.GetType().GetGenericArguments() : [typeof(object), typeof(object)];
        var keyType = arguments[0];
        var valueType = arguments.Length > 1 ? arguments[1] : typeof(object);
        for (int i = 0; i < tree.PropertyCount; i++)
        {
            var (key, property) = tree.GetPropertyAt(i);
            var parsedKey = GetSerializedValue(keyType, key, "key", JsonObjectType.String);
            // The indexer overwrites, so keys that parse alike collapse: with int keys, "1" and
            // "01" share entry 1 and the later one stays.
            map[parsedKey!] = GetSerializedValue(valueType, property.Value, "value", KindOf(property));
        }

        for (int i = 0; i < tree.PropertyTreeCount; i++)
        {
            var (key, child) = tree.GetPropertyTreeAt(i);
            var parsedKey = GetSerializedValue(keyType, key, "key", JsonObjectType.String);
            map[parsedKey!] = DeserializeFromPropertyTree(valueType, child, args);
        }
    }

    internal static JsonObjectType KindOf(SmartProperty<string> property) =>
        property is JsonProperty json ? json.ObjectType : JsonObjectType.String;

    // The encoded type is taken only when it is one of the program's own types and fits the declared
    // type; downloaded or remotely patched data must not pick arbitrary classes.
    static Type? ResolveInstanceType(Type? requested, string name, out bool keepTree)
    {
        keepTree = false;
        var resolved = ReflectionUtility.GetProgramTypeIncludingFormerNames(name, typeof(object));
        // A tree was asked for and the name is not that of a tree type, so the name is taken to
        // describe the content and the tree is kept whole, without a warning.
        if (requested == typeof(PropertyTree) && (resolved is null || !typeof(PropertyTree).IsAssignableFrom(resolved)))
        {
            keepTree = true;
            return requested;
        }

        if (resolved is not null && (requested is null || requested.IsAssignableFrom(resolved)))
        {
            return resolved;
        }

        Log.WarningFormat("Ignoring instance type '{0}': it is not a type of this program that fits '{1}'. Reading it as '{1}'.",
            name, requested?.FullName ?? "null");
        // This may be null, which the caller then reports as a missing type.
        return requested;
    }

    static object? CreateInstance(Type type)
    {
        // Such types cannot be instantiated; the data has to name a concrete one under the encoded
        // type key.
        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters)
        {
            Exceptions.Throw(new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "Cannot create an instance of '{0}' to deserialize into: the data names no concrete type for it.", type.FullName)));
            return null;
        }

        return ReflectionUtility.CreateInstance(type);
    }

    /// <summary>
    /// Boxes the value as T either way; after a failed TryParse that is T's default, so "abc" for
    /// an int yields 0 and not the raw text.
    /// </summary>
    static bool Finish<T>(bool ok, T value, out object? parsed)
    {
        parsed = value;
        return ok;
    }
}
