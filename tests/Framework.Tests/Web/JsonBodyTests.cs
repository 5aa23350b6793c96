/*
 * Compares the JSON built from one sample object with a literal string, once as a body posted over
 * HTTP to a loopback server and once as a payload held in memory. Both tests rest on ConsentRecord
 * and ExpectedJson agreeing character by character, so a new field, a new order or a new default
 * has to be made in both.
 */
using System.Text;
using Framework.Tests.Support;
using Quarnel;

namespace Framework.Tests.Web;

public class JsonBodyTests
{
    [Serializable]
    public class ConsentRecord
    {
        [SerializeToJsonAs("settings_id")]
        public string settingsId = "S1";

        public int version = 3;

        public List<string> templates = ["maps", "ads"];

        /// <summary>
        /// ExpectedJson has no trace of this field, so the exact comparison fails as soon as it is
        /// written out.
        /// </summary>
        [DontSerializeToJson]
        public string secret = "left out";
    }

    const string ExpectedJson = "{\"settings_id\":\"S1\",\"version\":3,\"templates\":[\"maps\",\"ads\"]}";

    /// <summary>
    /// The null row takes the constructor without an encoding and pins UTF-8 as its default.
    /// </summary>
    public static TheoryData<string?, string, string> Encodings => new()
    {
        { null, "application/json; charset=utf-8", "utf-8" },
        { "utf-16", "application/json; charset=utf-16", "utf-16" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public async Task The_server_receives_the_exact_json_in_the_named_encoding(string? encodingName, string contentType, string decodeAs)
    {
        using var server = new LoopbackServer();
        using var client = new HttpClient();
        using var content = encodingName is null
            ? new JsonHttpContent(new ConsentRecord())
            : new JsonHttpContent(new ConsentRecord(), Encoding.GetEncoding(encodingName));

        using var response = await client.PostAsync(server.Url("/consent"), content);

        Assert.True(response.IsSuccessStatusCode);
        var received = Assert.Single(server.Journal);
        Assert.Equal("POST", received.Method);
        Assert.Equal(contentType, received.ContentType);
        // GetString keeps a byte order mark as a character, so a body that started with one would
        // not match.
        Assert.Equal(ExpectedJson, Encoding.GetEncoding(decodeAs).GetString(received.Body));
    }

    [Fact]
    public void A_payload_holds_the_json_and_its_utf8_bytes_and_posts()
    {
        // Ü and ï take two bytes each in UTF-8, so the byte check below would catch an ASCII
        // encoding.
        var payload = JsonPayload.CreatePostFromObject(new ConsentRecord { settingsId = "Ünï" });

        Assert.Equal(ExpectedJson.Replace("S1", "Ünï", StringComparison.Ordinal), payload.Payload);
        Assert.Equal(Encoding.UTF8.GetBytes(payload.Payload), payload.BinaryData);
        Assert.Equal("POST", payload.DefaultMethod);
        Assert.Equal("application/json", payload.ContentType);
        Assert.False(payload.AttachToUri);
    }
}
