/*
 * Fronts the serializer, parser and deserializer and holds no state of its own. Objects become
 * text through JsonSerializer, and text becomes a PropertyTree through JsonParser; reading an
 * object from text runs the parser and then the deserializer. Pretty printing is a second pass
 * over the finished compact text.
 */
namespace Quarnel;

/// <summary>The framework's JSON: objects to text and trees and back, and string literals.</summary>
public static class Json
{
    public static string SerializeToString(object? value) => JsonSerializer.Serialize(value, null);

    public static string SerializeToString(object? value, bool prettyPrint)
    {
        string json = JsonSerializer.Serialize(value, null);
        return prettyPrint ? JsonUtility.PrettyPrintJson(json) : json;
    }

    /// <summary>
    /// Goes through text: the object is written as JSON and parsed again, so the tree holds what a
    /// reader of that text would get.
    /// </summary>
    public static PropertyTree SerializeToPropertyTree(object? value) => GetPropertyTreeFromJson(SerializeToString(value));

    public static PropertyTree GetPropertyTreeFromJson(string input) => JsonParser.ParseJsonToPropertyTree(input, 0, out _);

    public static string GetJsonFromPropertyTree(PropertyTree propertyTree) => JsonParser.GetJsonFromPropertyTree(propertyTree);

    public static string GetJsonFromPropertyTree(PropertyTree propertyTree, bool prettyPrint)
    {
        string json = JsonParser.GetJsonFromPropertyTree(propertyTree);
        return prettyPrint ? JsonUtility.PrettyPrintJson(json) : json;
    }

    /// <summary>
    /// A fresh DeserializationArgs per call keeps the cached field lists from outliving it.
    /// </summary>
    public static object? DeserializeFromPropertyTree(Type type, PropertyTree propertyTree) =>
        JsonDeserializer.DeserializeFromPropertyTree(type, propertyTree, new DeserializationArgs());

    /// <summary>
    /// A null result, or one that is not a T, gives default instead of a cast exception.
    /// </summary>
    public static T? DeserializeFromPropertyTree<T>(PropertyTree propertyTree) =>
        DeserializeFromPropertyTree(typeof(T), propertyTree) is T value ? value : default;

    /// <summary>Parses and deserializes; malformed text throws <see cref="InvalidJsonFormatException"/>.</summary>
    public static object? DeserializeFromString(Type type, string input)
    {
        var tree = JsonParser.ParseJsonToPropertyTree(input, 0, out _);
        return JsonDeserializer.DeserializeFromPropertyTree(type, tree, new DeserializationArgs());
    }

    public static T? DeserializeFromString<T>(string input) =>
        DeserializeFromString(typeof(T), input) is T value ? value : default;

    /// <summary>The text in double quotes; nothing is escaped.</summary>
    public static string Enquote(string? val) => "\"" + val + "\"";

    public static string Escape(string? stringToEscape) => JsonText.Escape(stringToEscape);
}
