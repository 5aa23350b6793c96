using System.Text;

namespace Quarnel;

/// <summary>A web-request body of JSON text, posted as is (never attached to the address).</summary>
public sealed class JsonPayload
{
    JsonPayload(string payload)
    {
        Payload = payload;
        BinaryData = Encoding.UTF8.GetBytes(payload);
    }

    public string Payload { get; }

    /// <summary>The UTF-8 bytes of <see cref="Payload"/>.</summary>
    public byte[] BinaryData { get; }

    public string ContentType => "application/json";

    public string DefaultMethod => "POST";

    public bool AttachToUri => false;

    public static JsonPayload CreatePostFromObject(object? payload) => new(JsonSerializer.Serialize(payload, null));
}
