using System.Collections;
using System.Diagnostics;
using System.Net;
using WebRequest = Engine.Web.WebRequest;

namespace Engine.Tests;

public sealed class WebRequestTests : IDisposable
{
    static readonly string[] CredentialHeaders = ["Authorization", "Proxy-Authorization", "Cookie"];

    readonly LoopbackServer server;
    readonly LoopbackServer other;

    public WebRequestTests()
    {
        server = new LoopbackServer(Route);
        other = new LoopbackServer((req, res) => LoopbackServer.Write(res, 200, string.Join(" ",
            CredentialHeaders.Select(h => h + "=" + req.Headers.GetValueOrDefault(h, "none")))));
    }

    public void Dispose()
    {
        server.Dispose();
        other.Dispose();
    }

    async Task Route(LoopbackServer.Received req, HttpListenerResponse res)
    {
        switch (req.Path.Split('?')[0])
        {
            case "/echo":
                res.Headers["X-Server"] = "yard";
                await LoopbackServer.Write(res, 200, $"{req.Method} {req.Headers.GetValueOrDefault("Content-Type")} x={req.Headers.GetValueOrDefault("X-Client")} body={req.Body}");
                break;
            case "/missing": await LoopbackServer.Write(res, 404, "no such level"); break;
            case "/bytes":
                res.ContentType = "application/octet-stream";
                await res.OutputStream.WriteAsync(new byte[] { 0, 1, 2, 250, 255 });
                break;
            case "/moved": res.StatusCode = 302; res.RedirectLocation = "/echo"; break;
            case "/see-other": res.StatusCode = 303; res.RedirectLocation = "/echo"; break;
            case "/loop": res.StatusCode = 302; res.RedirectLocation = "/loop"; break;
            case "/to-file": res.StatusCode = 302; res.RedirectLocation = "file:///etc/passwd"; break;
            case "/to-ftp": res.StatusCode = 302; res.RedirectLocation = "ftp://player:hunter2@files.example/x"; break;
            case "/to-other": res.StatusCode = 307; res.RedirectLocation = other.Url("/who"); break;
            case "/slow": await Task.Delay(3000); await LoopbackServer.Write(res, 200, "late"); break;
            case "/second-time":
                int n = Interlocked.Increment(ref secondTimeCalls);
                await LoopbackServer.Write(res, n == 1 ? 503 : 200, $"{n} {req.Method} x={req.Headers.GetValueOrDefault("X-Client")} body={req.Body}");
                break;
            default: await LoopbackServer.Write(res, 500, "unknown route"); break;
        }
    }

    int secondTimeCalls;

    [Fact]
    public void A_resend_sends_the_same_request_again_and_replaces_every_result_of_the_last_attempt()
    {
        var request = WebRequest.Post(server.Url("/second-time"), "{\"coins\":5}").SetHeader("X-Client", "truck");
        request.Send();
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, 10_000), "the first attempt did not finish");
        Assert.Equal((503, "HTTP 503"), (request.StatusCode, request.Error));

        request.Resend();
        // one attempt at a time: the one in flight is not thrown away
        Assert.Throws<InvalidOperationException>(() => request.Resend());
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, 10_000), "the resend did not finish");
        Assert.True(request.Succeeded, request.Error);
        Assert.Equal("2 POST x=truck body={\"coins\":5}", request.ResponseText);
        Assert.Equal(2, secondTimeCalls);
    }

    static WebRequest Finish(WebRequest request)
    {
        var task = request.SendAsync();
        Assert.True(SpinWait.SpinUntil(() => task.IsCompleted, 10_000), "request did not finish");
        Assert.True(request.IsDone);
        return request;
    }

    [Fact]
    public void Get_and_post_carry_headers_and_bodies_and_give_status_headers_text_and_bytes()
    {
        var get = Finish(WebRequest.Get(server.Url("/echo")).SetHeader("X-Client", "truck"));
        Assert.True(get.Succeeded);
        Assert.Null(get.Error);
        Assert.Equal(200, get.StatusCode);
        Assert.Equal("GET  x=truck body=", get.ResponseText);
        Assert.Equal("yard", get.ResponseHeaders["x-server"]);
        Assert.Equal("text/plain", get.ResponseHeaders["Content-Type"]);

        var post = Finish(WebRequest.Post(server.Url("/echo"), "{\"coins\":5}").SetHeader("X-Client", "truck"));
        Assert.Equal("POST application/json x=truck body={\"coins\":5}", post.ResponseText);
        var typed = Finish(WebRequest.Post(server.Url("/echo"), "a=1").SetHeader("Content-Type", "application/x-www-form-urlencoded"));
        Assert.Equal("POST application/x-www-form-urlencoded x= body=a=1", typed.ResponseText);

        var bytes = Finish(WebRequest.Get(server.Url("/bytes")));
        Assert.Equal(new byte[] { 0, 1, 2, 250, 255 }, bytes.ResponseBytes);

        var missing = Finish(WebRequest.Get(server.Url("/missing")));
        Assert.False(missing.Succeeded);
        Assert.Equal(404, missing.StatusCode);
        Assert.Equal("HTTP 404", missing.Error);
        Assert.Equal("no such level", missing.ResponseText);
    }

    [Theory]
    [InlineData("GET", "/moved", true, 200, "GET  x= body=", null)]
    [InlineData("POST", "/moved", true, 200, "GET  x= body=", null)] // a 302 after a POST fetches the new place
    [InlineData("POST", "/see-other", true, 200, "GET  x= body=", null)]
    [InlineData("GET", "/moved", false, 302, "", null)]
    [InlineData("GET", "/loop", true, 302, "", "Too many redirects")]
    [InlineData("GET", "/to-file", true, 302, "", "Redirect to a non-http address refused")]
    public void Redirects_are_followed_or_not_per_request(string method, string path, bool follow, int status, string text, string? error)
    {
        var request = method == "GET" ? WebRequest.Get(server.Url(path)) : WebRequest.Post(server.Url(path), "{}");
        request.FollowRedirects = follow;
        Finish(request);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(text, request.ResponseText);
        if (error is null) Assert.Null(request.Error);
        else Assert.StartsWith(error, request.Error, StringComparison.Ordinal);
        if (!follow) Assert.Equal("/echo", request.ResponseHeaders["Location"]);
    }

    [Theory]
    [InlineData("Authorization", "Bearer secret")]
    [InlineData("Proxy-Authorization", "Basic c2VjcmV0")]
    [InlineData("Cookie", "session=secret")]
    public void Credentials_are_not_carried_to_another_server_by_a_redirect(string header, string value)
    {
        var direct = Finish(WebRequest.Get(other.Url("/who")).SetHeader(header, value));
        Assert.Contains(header + "=" + value, direct.ResponseText, StringComparison.Ordinal);
        var redirected = Finish(WebRequest.Get(server.Url("/to-other")).SetHeader(header, value));
        Assert.Equal(200, redirected.StatusCode);
        Assert.Equal("Authorization=none Proxy-Authorization=none Cookie=none", redirected.ResponseText);
    }

    [Theory]
    [InlineData("ftp://player:hunter2@127.0.0.1/file?token=hunter2", "Only http and https addresses are allowed: 'ftp://***@127.0.0.1/file?***'.")]
    [InlineData("{server}/loop?token=hunter2", "Too many redirects (more than 10) from '{server}/loop?***'.")]
    [InlineData("{userinfo}/loop", "Too many redirects (more than 10) from '{redacted}/loop'.")]
    [InlineData("{server}/to-ftp", "Redirect to a non-http address refused: 'ftp://***@files.example/x'.")]
    public void Error_texts_name_addresses_without_user_info_or_query(string url, string expected)
    {
        string root = server.Url("").TrimEnd('/');
        string withUser = root.Replace("http://", "http://player:hunter2@", StringComparison.Ordinal);
        string Fill(string text) => text.Replace("{server}", root, StringComparison.Ordinal)
            .Replace("{userinfo}", withUser, StringComparison.Ordinal)
            .Replace("{redacted}", root.Replace("http://", "http://***@", StringComparison.Ordinal), StringComparison.Ordinal);

        var request = Finish(WebRequest.Get(Fill(url)));
        Assert.Equal(Fill(expected), request.Error);
        Assert.DoesNotContain("hunter2", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_slow_server_times_out_at_the_requests_own_limit()
    {
        var request = WebRequest.Get(server.Url("/slow"));
        request.Timeout = TimeSpan.FromMilliseconds(300);
        var watch = Stopwatch.StartNew();
        Finish(request);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2.5), watch.Elapsed.ToString());
        Assert.StartsWith("Timed out after 0.3 s", request.Error, StringComparison.Ordinal);
        Assert.False(request.Succeeded);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/relative/path")]
    [InlineData("not an address")]
    public void Only_http_and_https_addresses_are_sent(string url)
    {
        var request = Finish(WebRequest.Get(url));
        Assert.StartsWith("Only http and https addresses are allowed", request.Error, StringComparison.Ordinal);
        Assert.Equal(0, request.StatusCode);
        Assert.False(WebRequest.IsAllowedAddress(url));
        Assert.Empty(server.Journal);
    }

    [Fact]
    public void Faults_of_the_caller_or_the_network_end_in_Error_never_in_an_exception()
    {
        var badType = Finish(WebRequest.Post(server.Url("/echo"), "x", contentType: "not a content type"));
        Assert.NotNull(badType.Error);
        var badMethod = Finish(new WebRequest(server.Url("/echo"), "BAD METHOD"));
        Assert.NotNull(badMethod.Error);
        int closed;
        using (var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            closed = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
        }
        var refused = Finish(WebRequest.Get($"http://127.0.0.1:{closed}/"));
        Assert.NotNull(refused.Error);
        Assert.Equal(0, refused.StatusCode);
    }

    // a caller deciding whether a resend could repeat what the server already did needs to know this
    [Theory]
    [InlineData("refused", false)]
    [InlineData("unresolvable", false)]
    [InlineData("not allowed", false)]
    [InlineData("answered 404", true)]
    [InlineData("timed out", true)]
    public void A_request_tells_whether_it_may_have_reached_the_server(string outcome, bool reached)
    {
        var request = outcome switch
        {
            "refused" => WebRequest.Get($"http://127.0.0.1:{ClosedPort()}/"),
            "unresolvable" => WebRequest.Get("http://no-such-host.invalid/"),
            "not allowed" => WebRequest.Get("file:///etc/passwd"),
            "answered 404" => WebRequest.Get(server.Url("/missing")),
            _ => new WebRequest(server.Url("/slow")) { Timeout = TimeSpan.FromMilliseconds(200) },
        };
        Finish(request);
        Assert.NotNull(request.Error);
        Assert.Equal(reached, request.ReachedServer);
    }

    static int ClosedPort()
    {
        using var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    sealed class Downloader : Behaviour
    {
        public string? Url;
        public string? Seen;
        public int Thread;
        public override void Start() => StartRoutine(Fetch());
        IEnumerator Fetch()
        {
            var request = WebRequest.Get(Url!);
            yield return request.Send();
            Seen = $"{request.StatusCode} {request.ResponseText}";
            Thread = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public void A_routine_waits_for_a_request_and_goes_on_on_the_main_thread()
    {
        using var t = new TestHost();
        var d = new GameObject("D").AddComponent<Downloader>();
        d.Url = server.Url("/echo");
        var watch = Stopwatch.StartNew();
        while (d.Seen is null && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(1); // frames at about the pace of a window, so the request has time to come back
            t.Step();
        }
        Assert.Equal("200 GET  x= body=", d.Seen);
        Assert.Equal(Environment.CurrentManagedThreadId, d.Thread);
    }
}
