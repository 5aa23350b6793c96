using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Engine.Web;

/// <summary>
/// An HTTP request over the one shared client: GET or POST with a body and headers, redirects on or
/// off, a time-out. Await <see cref="SendAsync"/> from tasks, or yield the request from a routine.
/// Only http and https addresses are accepted. Credentials stay with their origin across redirects,
/// and error texts name addresses without their user info or query, since callers log them.
/// </summary>
public sealed class WebRequest : IAwaitableOperation, IThreadPoolWorkItem
{
    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false, // followed by hand so each request can choose
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
        UseCookies = false, // a Cookie header set by the caller is sent as given; no jar shared between requests
    })
    { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    const int MaxRedirects = 10;

    readonly Dictionary<string, string> headers = new(StringComparer.OrdinalIgnoreCase);
    readonly Lock gate = new();
    Task? running;
    bool queued;
    static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    public WebRequest(string url, string method = "GET")
    {
        Url = url;
        Method = method;
    }

    public static WebRequest Get(string url) => new(url, "GET");

    public static WebRequest Post(string url, string body, string contentType = "application/json")
    {
        var r = new WebRequest(url, "POST") { ContentType = contentType };
        r.Body = Encoding.UTF8.GetBytes(body);
        return r;
    }

    public static WebRequest Post(string url, byte[] body, string contentType)
    {
        return new WebRequest(url, "POST") { ContentType = contentType, Body = body };
    }

    public string Url { get; }
    public string Method { get; }
    public byte[]? Body { get; set; }
    public string ContentType { get; set; } = "application/json";
    public bool FollowRedirects { get; set; } = true;
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    bool done;

    /// <summary>Set last, on the thread that finished the request, after every result property.</summary>
    public bool IsDone => Volatile.Read(ref done);
    public int StatusCode { get; private set; }
    public string? Error { get; private set; }
    public bool Succeeded => IsDone && Error is null && StatusCode is >= 200 and < 300;
    public byte[] ResponseBytes { get; private set; } = [];
    public string ResponseText => Encoding.UTF8.GetString(ResponseBytes);
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = NoHeaders;
    public string? FinalUrl { get; private set; }

    /// <summary>
    /// False only when the request certainly never reached the server: the name did not resolve or
    /// the connection was refused. After a time-out, a reset or any answer the server may have acted.
    /// </summary>
    public bool ReachedServer { get; private set; } = true;

    /// <summary>A final answer arrived and was read whole: any <see cref="Error"/> then only names its status.</summary>
    public bool Answered { get; private set; }

    /// <summary>The time-out ran out before the answer was read (not the caller's cancel).</summary>
    public bool TimedOut { get; private set; }

    public WebRequest SetHeader(string name, string value)
    {
        headers[name] = value;
        return this;
    }

    public static bool IsAllowedAddress(string url) => Uri.TryCreate(url, UriKind.Absolute, out var uri) && IsHttp(uri);

    /// <summary>Sends once; later calls return the same task. Never throws: failures land in <see cref="Error"/>.</summary>
    public Task SendAsync(CancellationToken cancel = default)
    {
        lock (gate) return running ??= Run(cancel);
    }

    /// <summary>
    /// Starts sending and returns this request, so a routine can <c>yield return request.Send();</c>.
    /// The request is built and sent on a worker, so a routine's send costs its frame nothing.
    /// </summary>
    public WebRequest Send()
    {
        lock (gate)
        {
            if (running is not null || queued) return this;
            queued = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        return this;
    }

    void IThreadPoolWorkItem.Execute() => SendAsync();

    /// <summary>
    /// Sends the same request again once the last attempt is done: the results are cleared and the
    /// request goes out as <see cref="Send"/> sends it. A resend reuses this object, so it allocates nothing here.
    /// </summary>
    public WebRequest Resend()
    {
        lock (gate)
        {
            if (!IsDone) throw new InvalidOperationException("The request is still being sent.");
            running = null;
            queued = false;
            StatusCode = 0;
            Error = null;
            ResponseBytes = [];
            ResponseHeaders = NoHeaders;
            FinalUrl = null;
            ReachedServer = true;
            Answered = false;
            TimedOut = false;
            Volatile.Write(ref done, false);
        }
        return Send();
    }

    async Task Run(CancellationToken cancel)
    {
        try
        {
            if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || !IsHttp(uri))
            {
                ReachedServer = false;
                Error = $"Only http and https addresses are allowed: '{WebAddressRules.Redact(Url)}'.";
                return;
            }
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            timeout.CancelAfter(Timeout);
            var method = new HttpMethod(Method);
            var body = Body;
            var origin = uri;
            for (int hop = 0; ; hop++)
            {
                using var message = new HttpRequestMessage(method, uri);
                if (body is not null && method != HttpMethod.Get && method != HttpMethod.Head)
                {
                    message.Content = new ByteArrayContent(body);
                    message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(ContentType);
                }
                bool sameOrigin = Uri.Compare(uri, origin, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0;
                foreach (var (k, v) in headers)
                {
                    // credentials go only to the server they were meant for, as HttpClient does on its own redirects
                    if (!sameOrigin && WebAddressRules.IsCredentialHeader(k)) continue;
                    if (message.Headers.TryAddWithoutValidation(k, v)) continue;
                    // a content header (Content-Type, Content-Encoding...) belongs to the body
                    if (message.Content is null) continue;
                    if (k.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)) message.Content.Headers.Remove(k);
                    message.Content.Headers.TryAddWithoutValidation(k, v);
                }
                using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
                int code = (int)response.StatusCode;
                if (FollowRedirects && code is 301 or 302 or 303 or 307 or 308 && response.Headers.Location is { } location)
                {
                    if (hop >= MaxRedirects)
                    {
                        Error = $"Too many redirects (more than {MaxRedirects}) from '{WebAddressRules.Redact(Url)}'.";
                        StatusCode = code;
                        return;
                    }
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (!IsHttp(next))
                    {
                        Error = $"Redirect to a non-http address refused: '{WebAddressRules.Redact(next)}'.";
                        StatusCode = code;
                        return;
                    }
                    if (WebAddressRules.IsDowngrade(uri, next))
                    {
                        Error = $"Redirect from https to plain http refused: '{WebAddressRules.Redact(next)}'.";
                        StatusCode = code;
                        return;
                    }
                    if (code == 303 || (code is 301 or 302 && method == HttpMethod.Post))
                    {
                        if (method != HttpMethod.Head) method = HttpMethod.Get;
                        body = null;
                    }
                    uri = next;
                    continue;
                }
                StatusCode = code;
                FinalUrl = uri.ToString();
                ResponseBytes = await response.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(false);
                var h = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var (k, v) in response.Headers) h[k] = string.Join(", ", v);
                foreach (var (k, v) in response.Content.Headers) h[k] = string.Join(", ", v);
                ResponseHeaders = h;
                Answered = true;
                if (code is < 200 or >= 300 && !(code is >= 300 and < 400 && !FollowRedirects)) Error = $"HTTP {code}";
                return;
            }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            TimedOut = true;
            Error = $"Timed out after {Timeout.TotalSeconds:0.###} s";
        }
        catch (OperationCanceledException)
        {
            Error = "Cancelled";
        }
        catch (HttpRequestException e)
        {
            Error = e.Message;
            ReachedServer = e.HttpRequestError is not (HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError);
        }
        catch (Exception e)
        {
            // a bad method, content type or header value is the caller's fault; the promise is still "never throws"
            Error = $"{e.GetType().Name}: {e.Message}";
        }
        finally
        {
            Volatile.Write(ref done, true);
        }
    }

    static bool IsHttp(Uri uri) => WebAddressRules.IsHttp(uri);
}
