using System.Collections.Concurrent;

namespace Fakes;

/// <summary>How one path of an <see cref="AssetServer"/> answers. Setters return the route, so a test scripts it in one line.</summary>
public sealed class AssetRoute
{
    private readonly AssetServer server;
    private readonly ConcurrentQueue<int> scriptedStatuses = new();
    private readonly Dictionary<string, string> headers = new(StringComparer.OrdinalIgnoreCase);
    private TaskCompletionSource gate = NewGate();
    private TaskCompletionSource<bool> firstRequest = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private byte[] body = [];
    private string? contentType = "application/octet-stream";
    private int status = 200;
    private string? location;
    private bool sendLength = true;
    private int trickleChunks;
    private TimeSpan trickleInterval;
    private TimeSpan delayBeforeAnswer;
    private int? holdAfterBytes;
    private bool holdBeforeAnswer;
    private int? resetAfterBytes;
    private int? shortBodyBytes;
    private Func<AssetExchange, Task>? handler;
    private int count;

    internal AssetRoute(AssetServer server, string path)
    {
        this.server = server;
        Path = path;
    }

    public string Path { get; }

    public string Url => server.Url(Path);

    /// <summary>Requests that reached this route.</summary>
    public int Count => Volatile.Read(ref count);

    /// <summary>Completes when the first request has reached the route.</summary>
    public Task Requested => firstRequest.Task;

    /// <summary>Answers 200 with these bytes; a null content type sends no Content-Type header.</summary>
    public AssetRoute Serve(byte[] bytes, string? type = "application/octet-stream")
    {
        body = bytes;
        contentType = type;
        status = 200;
        return this;
    }

    public AssetRoute Serve(string text, string? type = "text/plain") => Serve(System.Text.Encoding.UTF8.GetBytes(text), type);

    /// <summary>Answers with this status (the body, if any, goes with it).</summary>
    public AssetRoute Status(int code)
    {
        status = code;
        return this;
    }

    /// <summary>The next requests answer these statuses (empty bodies), one each, before the route's usual answer.</summary>
    public AssetRoute Script(params int[] statuses)
    {
        foreach (var code in statuses)
            scriptedStatuses.Enqueue(code);
        return this;
    }

    public AssetRoute Redirect(string target, int code = 302)
    {
        location = target;
        status = code;
        return this;
    }

    public AssetRoute Header(string name, string value)
    {
        headers[name] = value;
        return this;
    }

    /// <summary>Sends the body chunked, without a Content-Length.</summary>
    public AssetRoute NoLength()
    {
        sendLength = false;
        return this;
    }

    /// <summary>Sends the body in this many pieces with a pause before each.</summary>
    public AssetRoute Trickle(int chunks, TimeSpan interval)
    {
        trickleChunks = chunks;
        trickleInterval = interval;
        return this;
    }

    /// <summary>Waits this long before the headers.</summary>
    public AssetRoute DelayAnswer(TimeSpan delay)
    {
        delayBeforeAnswer = delay;
        return this;
    }

    /// <summary>Holds each request before its headers until <see cref="Release"/>.</summary>
    public AssetRoute HoldBeforeAnswer()
    {
        holdBeforeAnswer = true;
        return this;
    }

    /// <summary>Sends the headers and this many bytes, then holds until <see cref="Release"/> before the rest.</summary>
    public AssetRoute HoldAfter(int bytes)
    {
        holdAfterBytes = bytes;
        return this;
    }

    /// <summary>Resets the connection after this many bytes of the body.</summary>
    public AssetRoute ResetAfter(int bytes)
    {
        resetAfterBytes = bytes;
        return this;
    }

    /// <summary>Announces the whole length but sends only this many bytes, then closes.</summary>
    public AssetRoute ShortBody(int bytes)
    {
        shortBodyBytes = bytes;
        return this;
    }

    /// <summary>Answers with the test's own code instead.</summary>
    public AssetRoute Handle(Func<AssetExchange, Task> answer)
    {
        handler = answer;
        return this;
    }

    /// <summary>Lets every held request go on; later requests are held again.</summary>
    public void Release() => Interlocked.Exchange(ref gate, NewGate()).TrySetResult();

    internal async Task Answer(AssetExchange exchange)
    {
        Interlocked.Increment(ref count);
        firstRequest.TrySetResult(true);
        var stopping = exchange.Stopping;
        if (handler != null)
        {
            await handler(exchange).ConfigureAwait(false);
            return;
        }
        if (delayBeforeAnswer > TimeSpan.Zero)
            await Task.Delay(delayBeforeAnswer, stopping).ConfigureAwait(false);
        if (holdBeforeAnswer)
            await Held(stopping).ConfigureAwait(false);
        if (scriptedStatuses.TryDequeue(out var scripted))
        {
            await exchange.Respond(scripted, [], null).ConfigureAwait(false);
            return;
        }
        var sendHeaders = headers.ToList();
        if (location != null)
        {
            sendHeaders.Add(new("Location", location));
            await exchange.Respond(status, [], null, sendHeaders).ConfigureAwait(false);
            return;
        }
        if (contentType != null)
            sendHeaders.Add(new("Content-Type", contentType));
        await exchange.SendHeaders(status, sendLength ? body.Length : null, sendHeaders).ConfigureAwait(false);

        var limit = Math.Min(resetAfterBytes ?? shortBodyBytes ?? body.Length, body.Length);
        var sent = 0;
        if (holdAfterBytes is { } before)
        {
            sent = Math.Min(before, limit);
            await exchange.Write(body.AsMemory(0, sent)).ConfigureAwait(false);
            await Held(stopping).ConfigureAwait(false);
        }
        var pieces = Math.Max(1, trickleChunks);
        var pieceSize = Math.Max(1, (limit - sent + pieces - 1) / pieces);
        while (sent < limit)
        {
            if (trickleChunks > 0)
                await Task.Delay(trickleInterval, stopping).ConfigureAwait(false);
            var size = Math.Min(trickleChunks > 0 ? pieceSize : 65536, limit - sent);
            await exchange.Write(body.AsMemory(sent, size)).ConfigureAwait(false);
            sent += size;
        }
        if (resetAfterBytes != null)
        {
            await Task.Delay(50, stopping).ConfigureAwait(false);
            exchange.Reset();
            throw new OperationCanceledException("reset as scripted");
        }
        if (shortBodyBytes != null)
        {
            // an orderly close, but before the announced length
            exchange.CloseNow();
        }
    }

    private async Task Held(CancellationToken stopping)
    {
        var current = Volatile.Read(ref gate);
        await current.Task.WaitAsync(stopping).ConfigureAwait(false);
    }

    private static TaskCompletionSource NewGate() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
