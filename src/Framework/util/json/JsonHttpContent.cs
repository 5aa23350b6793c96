using System.Text;

namespace Quarnel;

/// <summary>An HTTP request body holding an object as the framework's compact JSON.</summary>
public class JsonHttpContent : StringContent
{
    public const string MediaType = "application/json";

    /// <summary>The object's JSON in UTF-8 ("application/json; charset=utf-8").</summary>
    public JsonHttpContent(object? jsonObject)
        : this(jsonObject, Encoding.UTF8)
    {
    }

    /// <summary>The object's JSON in the given text encoding, named in the content type.</summary>
    public JsonHttpContent(object? jsonObject, Encoding encoding)
        : base(Json.SerializeToString(jsonObject, false), encoding ?? throw new ArgumentNullException(nameof(encoding)), MediaType)
    {
    }
}
