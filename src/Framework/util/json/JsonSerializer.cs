/*
 * Turns an object graph into JSON text by recursion, with one StringBuilder shared by the whole
 * call. The public Serialize makes the state object and hands over to the internal Serialize,
 * which writes the optional key and then picks a form from the value's runtime type. Collections
 * and objects write their own brackets and commas and call back into it for each element or field.
 * The field argument carries the attributes and declared type of the member being written, and is
 * null for the root and for elements.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Quarnel;

/// <summary>
/// Writes the fields of any object as JSON. Members are named after the fields or their aliases; a value
/// whose declared type is abstract or an interface carries its concrete type in "core_InstanceType".
/// </summary>
public static class JsonSerializer
{
    public const string EncodedTypeKey = "core_InstanceType";

    /// <summary>
    /// Runs with a fresh state object whose ignore list stays null, so field lists come from the
    /// cache. With a key the result is a bare member such as "a":1, without braces around it.
    /// </summary>
    public static string Serialize(object? objectToSerialize, string? key)
    {
        var args = new JsonSerializationArgs();
        Serialize(objectToSerialize, key, null, args);
        return args.builder.ToString();
    }

    /// <summary>
    /// Gives culture-independent text without surrounding quotes, so callers add them where needed.
    /// A char becomes its code, 'A' giving 65, and a DateTime keeps whole seconds only, with no
    /// offset. An enum type is not in NumberTypes, so an enum falls to the last arm and gives its
    /// escaped name.
    /// </summary>
    public static string ObjectValueToString(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        char c => ((int)c).ToString(CultureInfo.InvariantCulture),
        float f => f.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        DateTime dt => dt.ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss", CultureInfo.InvariantCulture),
        TimeSpan ts => ts.ToString("c", CultureInfo.InvariantCulture),
        IFormattable f when JsonUtility.NumberTypes.Contains(value.GetType()) => f.ToString(null, CultureInfo.InvariantCulture),
        _ => Json.Escape(value.ToString()),
    };

    /// <summary>
    /// The order of the tests matters: strings, dictionaries and arrays are IEnumerable too, so
    /// they must be caught before that test or they would be written as plain element lists.
    /// </summary>
    internal static void Serialize(object? value, string? key, FieldInfo? field, JsonSerializationArgs args)
    {
        var builder = args.builder;
        if (!string.IsNullOrEmpty(key))
        {
            // A key that holds a quote is taken as already quoted and goes out unchanged;
            // SerializeDictionary passes its keys in that form.
            if (key.Contains('"', StringComparison.Ordinal))
            {
                builder.Append(key);
            }
            else
            {
                builder.Append('"').Append(key).Append('"');
            }

            builder.Append(':');
        }

        if (value is null)
        {
            builder.Append("null");
            return;
        }

        var type = value.GetType();
        // Elements come with a null field, so an attribute on a list field does not quote the
        // numbers inside the list.
        bool asString = field is not null && field.IsDefined(typeof(SerializeToJsonAsStringAttribute), false);
        switch (value)
        {
            case string s:
                builder.Append('"').Append(ObjectValueToString(s)).Append('"');
                return;
            case Enum e:
                // The name is written when either the field or the enum type asks for it,
                // otherwise the underlying number, so a member with value 2 gives 2.
                if (asString || type.IsDefined(typeof(SerializeToJsonAsStringAttribute), false))
                {
                    builder.Append('"').Append(Json.Escape(e.ToString())).Append('"');
                }
                else
                {
                    builder.Append(Convert.ToString(Convert.ChangeType(e, Enum.GetUnderlyingType(type), CultureInfo.InvariantCulture), CultureInfo.InvariantCulture));
                }

                return;
            case char or bool:
                AppendScalar(builder, ObjectValueToString(value), asString);
                return;
            case float f:
                // NaN and infinities are not JSON numbers; quoted, they still read back through the number parser.
                AppendScalar(builder, ObjectValueToString(value), asString || !float.IsFinite(f));
                return;
            case double d:
                AppendScalar(builder, ObjectValueToString(value), asString || !double.IsFinite(d));
                return;
            case DateTime or TimeSpan:
                builder.Append('"').Append(ObjectValueToString(value)).Append('"');
                return;
        }

        // Float and double have returned above, so only the integer types and decimal get this
        // far.
        if (JsonUtility.NumberTypes.Contains(type))
        {
            AppendScalar(builder, ObjectValueToString(value), asString);
            return;
        }

        if (type == typeof(PropertyTree))
        {
            JsonParser.Write((PropertyTree)value, builder);
            return;
        }

        // Asked before the collection tests, so a collection that implements the interface
        // controls its own form.
        if (value is ICustomJsonSerialization custom)
        {
            JsonParser.Write(custom.Serialize(), builder);
            return;
        }

        if (value is IDictionary dictionary)
        {
            SerializeDictionary(dictionary, type, args);
            return;
        }

        if (value is Array array)
        {
            SerializeArray(array, args);
            return;
        }

        if (value is IEnumerable enumerable)
        {
            // With the attribute, inherited or not, a collection is written as an object made of
            // its fields; without it only the elements are written.
            if (type.IsDefined(typeof(SerializeToJsonDirectlyAttribute), true))
            {
                SerializeClass(value, type, field, args);
            }
            else
            {
                SerializeIEnumerable(enumerable, args);
            }

            return;
        }

        if (type.IsClass || type.IsInterface || (type.IsValueType && !type.IsPrimitive))
        {
            SerializeClass(value, type, field, args);
            return;
        }

        Log.ErrorFormat("Unable to parse object {0} of type {1} with key {2}", value, type, key);
    }

    /// <summary>Whether the value written for this field (or without one) carries its concrete type.</summary>
    public static bool ShouldEncodeInstanceType(FieldInfo? field, Type objectType)
    {
        ArgumentNullException.ThrowIfNull(objectType);
        if (objectType.IsDefined(typeof(EncodeInstanceTypeToJsonAttribute), true))
        {
            return true;
        }

        // The root and elements have no field, so for them the attribute on the type has already
        // decided.
        if (field is null)
        {
            return false;
        }

        if (field.IsDefined(typeof(EncodeInstanceTypeToJsonAttribute), false))
        {
            return true;
        }

        var declared = field.FieldType;
        // An abstract class or interface can't be instantiated, so the declared type alone would
        // not tell a reader what to create.
        if (declared.IsAbstract || declared.IsInterface)
        {
            return true;
        }

        if (ReflectionUtility.IsListOrArray(declared))
        {
            var element = ReflectionUtility.GetArrayTypeElementType(declared);
            return element.IsAbstract || element.IsInterface;
        }

        return false;
    }

    /// <summary>
    /// The text is not escaped, so it must hold only characters that may stand in a JSON string, as
    /// digits, true and NaN do.
    /// </summary>
    static void AppendScalar(StringBuilder builder, string text, bool quoted)
    {
        if (quoted)
        {
            builder.Append('"').Append(text).Append('"');
        }
        else
        {
            builder.Append(text);
        }
    }

    static void SerializeClass(object value, Type type, FieldInfo? field, JsonSerializationArgs args)
    {
        var builder = args.builder;
        builder.Append('{');
        bool first = true;
        // The type tag, when wanted, is the first member, so the first field after it needs a
        // comma.
        if (ShouldEncodeInstanceType(field, type))
        {
            builder.Append('"').Append(Json.Escape(EncodedTypeKey)).Append("\":\"")
                .Append(Json.Escape(ReflectionUtility.StrippedQualifiedName(type))).Append('"');
            first = false;
        }

        foreach (var member in SerializableFieldsCache.Get(type, args.dontSerializeFieldAttributesTypes))
        {
            if (!first)
            {
                builder.Append(',');
            }

            first = false;
            // Passing the field on lets its attributes and declared type steer how the member's
            // value is written.
            Serialize(member.Field.GetValue(value), member.Name, member.Field, args);
        }

        builder.Append('}');
    }

    static void SerializeIEnumerable(IEnumerable enumerable, JsonSerializationArgs args)
    {
        var builder = args.builder;
        builder.Append('[');
        bool first = true;
        foreach (var item in enumerable)
        {
            if (!first)
            {
                builder.Append(',');
            }

            first = false;
            Serialize(item, null, null, args);
        }

        builder.Append(']');
    }

    /// <summary>
    /// Nests brackets by rank in one flat walk, relying on foreach visiting a multidimensional
    /// array with the last index moving fastest.
    /// </summary>
    static void SerializeArray(Array array, JsonSerializationArgs args)
    {
        var builder = args.builder;
        // Brackets are otherwise written only around elements, so an empty array would leave no
        // text at all. A 0 by 3 array gives [] too.
        if (array.Length == 0)
        {
            builder.Append("[]");
            return;
        }

        int rank = array.Rank;
        var strides = new long[rank];
        long product = 1;
        // strides[d] becomes the number of elements in one block at depth d: for int[2,3] that is
        // 6 at depth 0 and 3 at depth 1.
        for (int d = rank - 1; d >= 0; d--)
        {
            product *= array.GetLength(d);
            strides[d] = product;
        }

        long k = 0;
        foreach (var item in array)
        {
            // Opens a bracket at each depth whose block starts at k. For int[2,3], k = 0 opens two
            // and k = 3 opens one.
            for (int d = 0; d < rank; d++)
            {
                if (k % strides[d] == 0)
                {
                    builder.Append('[');
                }
            }

            Serialize(item, null, null, args);
            k++;
            // Works outwards from the innermost depth, with k already moved on. For int[2,3], k =
            // 1 gives a comma; k = 3 closes the inner block and then puts a comma at depth 0; k =
            // 6 closes both, so no comma trails.
            for (int d = rank - 1; d >= 0; d--)
            {
                if (k % strides[d] == 0)
                {
                    builder.Append(']');
                }
                else
                {
                    builder.Append(',');
                    break;
                }
            }
        }
    }

    /// <summary>
    /// A rejected dictionary is written as null because its key and colon may already be in the
    /// builder and need a value. The checks look at the runtime type itself, so a non-generic class
    /// derived from a generic dictionary is rejected too.
    /// </summary>
    static void SerializeDictionary(IDictionary dictionary, Type type, JsonSerializationArgs args)
    {
        var builder = args.builder;
        if (!type.IsGenericType)
        {
            Log.Error("Can't serialize non-generic dictionary");
            builder.Append("null");
            return;
        }

        var arguments = type.GetGenericArguments();
        if (arguments.Length != 2)
        {
            Log.Error("Can't serialize dictionary of different number of args than 2!");
            builder.Append("null");
            return;
        }

        var keyType = arguments[0];
        if (!(keyType.IsPrimitive || keyType.IsEnum || keyType == typeof(string)))
        {
            Log.ErrorFormat("Type {0} can't be used as a key in serialized dictionary!", keyType);
            builder.Append("null");
            return;
        }

        builder.Append('{');
        bool first = true;
        foreach (DictionaryEntry entry in dictionary)
        {
            if (!first)
            {
                builder.Append(',');
            }

            first = false;
            // The added quotes make Serialize take the key as it stands. An enum key gives its
            // name and a char key its code, so 'A' becomes "65".
            Serialize(entry.Value, "\"" + ObjectValueToString(entry.Key) + "\"", null, args);
        }

        builder.Append('}');
    }
}
