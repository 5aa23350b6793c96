/*
 * Speaks the server side of HTTP/1.1 for a single request on an accepted socket. The server calls
 * ReadRequest first, then a route or handler answers through Respond, or through SendHeaders
 * followed by Write calls, and Finish ends the body. SendHeaders decides between a known length
 * and chunked framing, and Write and Finish follow that choice. CloseNow and Reset cut the answer
 * short instead: the first ends the stream in order, the second aborts the connection.
 */
using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Fakes;

/// <summary>One request and its answer on a socket, with the means to break the answer off.</summary>
public sealed class AssetExchange
{
    readonly Socket socket;
    readonly NetworkStream stream;
    bool chunked;
    bool headersSent;
    /// <summary>
    /// Set by CloseNow so that Finish, which the server still calls afterwards, neither writes to
    /// nor shuts down the socket again.
    /// </summary>
    bool closed;

    internal AssetExchange(Socket socket, CancellationToken stopping)
    {
        this.socket = socket;
        // The stream does not own the socket; AssetServer.Answer disposes it.
        stream = new NetworkStream(socket, ownsSocket: false);
        Stopping = stopping;
    }

    public AssetRequestRecord Request { get; private set; } = new("GET", "/", new Dictionary<string, string>(), []);

    public CancellationToken Stopping { get; }

    /// <summary>
    /// Returns false when the client closes before the blank line or the head passes 64 KiB; the
    /// server then drops the connection without counting the request.
    /// </summary>
    internal async Task<bool> ReadRequest()
    {
        var head = new List<byte>();
        // Reading byte by byte stops exactly after the blank line, so no body byte is swallowed
        // with the head.
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, Stopping).ConfigureAwait(false) == 0)
                return false;
            head.Add(one[0]);
            if (head.Count > 64 * 1024)
                return false;
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            // Skips the empty strings that the closing blank line leaves after the split; a
            // repeated header keeps its last value.
            if (colon > 0)
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var body = Array.Empty<byte>();
        // NumberStyles.None takes digits only, so a sign, a space or a number beyond int leaves
        // the body empty.
        if (headers.TryGetValue("Content-Length", out var lengthText) && int.TryParse(lengthText, NumberStyles.None, CultureInfo.InvariantCulture, out var length) && length > 0)
        {
            body = new byte[length];
            // Throws if the client closes before sending the announced length, which lands in the
            // server's catch and resets the connection.
            await stream.ReadExactlyAsync(body, Stopping).ConfigureAwait(false);
        }
        Request = new AssetRequestRecord(start[0], start.Length > 1 ? start[1] : "/", headers, body);
        return true;
    }

    /// <summary>Sends the status line and headers; a null length sends the body chunked.</summary>
    public async Task SendHeaders(int status, long? length, IEnumerable<KeyValuePair<string, string>> headers)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {status} {Reason(status)}\r\n");
        foreach (var (name, value) in headers)
            text.Append(name).Append(": ").Append(value).Append("\r\n");
        if (length is { } known)
            text.Append(CultureInfo.InvariantCulture, $"Content-Length: {known}\r\n");
        else
            text.Append("Transfer-Encoding: chunked\r\n");
        text.Append("Connection: close\r\n\r\n");
        chunked = length == null;
        headersSent = true;
        await stream.WriteAsync(Encoding.ASCII.GetBytes(text.ToString()), Stopping).ConfigureAwait(false);
        await stream.FlushAsync(Stopping).ConfigureAwait(false);
    }

    /// <summary>Sends part of the body now.</summary>
    public async Task Write(ReadOnlyMemory<byte> bytes)
    {
        // In chunked framing a chunk of size zero would end the body, so empty writes send
        // nothing.
        if (bytes.Length == 0)
            return;
        // A chunk is its size in hex, the bytes and a line break: 26 bytes go out as 1A, CRLF, the
        // data, CRLF.
        if (chunked)
            await stream.WriteAsync(Encoding.ASCII.GetBytes(bytes.Length.ToString("X", CultureInfo.InvariantCulture) + "\r\n"), Stopping).ConfigureAwait(false);
        await stream.WriteAsync(bytes, Stopping).ConfigureAwait(false);
        if (chunked)
            await stream.WriteAsync("\r\n"u8.ToArray(), Stopping).ConfigureAwait(false);
        await stream.FlushAsync(Stopping).ConfigureAwait(false);
    }

    /// <summary>A whole answer at once.</summary>
    public async Task Respond(int status, byte[] body, string? contentType, IEnumerable<KeyValuePair<string, string>>? headers = null)
    {
        var all = (headers ?? []).ToList();
        if (contentType != null)
            all.Add(new("Content-Type", contentType));
        await SendHeaders(status, body.Length, all).ConfigureAwait(false);
        await Write(body).ConfigureAwait(false);
    }

    /// <summary>Ends a chunked body properly and closes the connection.</summary>
    internal async Task Finish()
    {
        if (closed)
            return;
        if (headersSent && chunked)
            await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), Stopping).ConfigureAwait(false);
        await stream.FlushAsync(Stopping).ConfigureAwait(false);
        socket.Shutdown(SocketShutdown.Both);
    }

    /// <summary>Closes the connection in order now, whatever of the body is still missing.</summary>
    public void CloseNow()
    {
        closed = true;
        socket.Shutdown(SocketShutdown.Both);
    }

    /// <summary>Drops the connection with a reset, as a failing network or server does.</summary>
    public void Reset()
    {
        try
        {
            // A linger time of zero makes Close send a reset instead of the normal closing
            // handshake.
            socket.LingerState = new LingerOption(true, 0);
            socket.Close();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    static bool EndsWithBlankLine(List<byte> head) =>
        head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n';

    static string Reason(int status) => status switch
    {
        200 => "OK",
        301 => "Moved Permanently",
        302 => "Found",
        303 => "See Other",
        307 => "Temporary Redirect",
        308 => "Permanent Redirect",
        404 => "Not Found",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };
}
