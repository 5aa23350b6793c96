/*
 * Reads one HTTP request from a stream and writes one answer to it. ReadRequest collects the head
 * up to the blank line, then exactly the body length the head declares, and returns null when it
 * gets no usable request; LoopbackListener then closes the connection without an answer.
 * WriteResponse always announces the close, so a connection never carries a second request.
 */
using System.Globalization;
using System.Text;

namespace LoopbackHttp;

/// <summary>The little of HTTP/1.1 the local servers speak: one request with a length-delimited body, one answer, then close.</summary>
public static class HttpWire
{
    public sealed record Request(string Method, string Target, IReadOnlyDictionary<string, string> Headers, string Body)
    {
        public string Path => Target.Split('?', 2)[0];

        /// <summary>
        /// Only the first '?' splits, so "/a?b=1?c" gives "b=1?c". The test keeps index 1 valid
        /// when there is none.
        /// </summary>
        public string Query => Target.Contains('?', StringComparison.Ordinal) ? Target.Split('?', 2)[1] : "";
    }

    const int MaxHead = 16 * 1024;

    public static async Task<Request?> ReadRequest(Stream stream, int maxBody, CancellationToken cancel)
    {
        var buffer = new List<byte>(1024);
        var one = new byte[1];
        while (true)
        {
            // Reading single bytes stops right after the blank line, so the body's first bytes
            // stay in the stream for the loop below.
            if (await stream.ReadAsync(one, cancel) == 0) return null;
            buffer.Add(one[0]);
            int n = buffer.Count;
            if (n >= 4 && buffer[n - 4] == '\r' && buffer[n - 3] == '\n' && buffer[n - 2] == '\r' && buffer[n - 1] == '\n') break;
            // Tested after the end marker, so a head that has just ended is still accepted.
            if (n > MaxHead) return null;
        }

        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n");
        var start = lines[0].Split(' ');
        if (start.Length < 3) return null;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            // The first colon splits, so "Host: localhost:80" keeps its port. Empty lines at the
            // end of the head have no colon and are skipped; a repeated name keeps its last value.
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }

        // Only plain digits parse, so the length is never negative; a missing, signed or
        // overflowing value counts as 0 and gives an empty body.
        int length = headers.TryGetValue("Content-Length", out var text) && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var l) ? l : 0;
        // Checked before the array is allocated, so maxBody also bounds the memory used.
        if (length > maxBody) return null;
        var body = new byte[length];
        int read = 0;
        while (read < length)
        {
            // One read may bring only part of the body, so each continues at the offset reached.
            int got = await stream.ReadAsync(body.AsMemory(read), cancel);
            if (got == 0) return null;
            read += got;
        }

        return new Request(start[0], start[1], headers, Encoding.UTF8.GetString(body));
    }

    public static async Task WriteResponse(Stream stream, int status, string contentType, byte[] body, CancellationToken cancel, string? location = null)
    {
        var head = new StringBuilder();
        head.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {status} {Reason(status)}\r\n");
        if (contentType.Length > 0) head.Append("Content-Type: ").Append(contentType).Append("\r\n");
        if (location is not null) head.Append("Location: ").Append(location).Append("\r\n");
        // The length counts bytes, not characters, which is why the text overload encodes to UTF-8
        // first.
        head.Append(CultureInfo.InvariantCulture, $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), cancel);
        await stream.WriteAsync(body, cancel);
        await stream.FlushAsync(cancel);
    }

    /// <summary>A text answer in UTF-8.</summary>
    public static Task WriteResponse(Stream stream, int status, string contentType, string body, CancellationToken cancel, string? location = null) =>
        WriteResponse(stream, status, contentType + "; charset=utf-8", Encoding.UTF8.GetBytes(body), cancel, location);

    /// <summary>
    /// A code not listed still gets a well-formed status line, such as "418 Status".
    /// </summary>
    static string Reason(int status) => status switch
    {
        200 => "OK",
        204 => "No Content",
        302 => "Found",
        400 => "Bad Request",
        404 => "Not Found",
        405 => "Method Not Allowed",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };
}
