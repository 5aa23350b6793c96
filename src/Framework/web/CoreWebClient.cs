using System.Buffers;
using System.Diagnostics;
using System.Net;

namespace Quarnel.Web;

/// <summary>
/// Downloads one address into a file, streaming it to the disk. Its time-out bounds the wait for the
/// answer and each read of the body, never a transfer that keeps moving. Redirects are followed by
/// hand under the shared address rules: a refused hop ends the download without connecting to it.
/// </summary>
public class CoreWebClient
{
    public const int DefaultTimeout = 60000;

    const int BufferSize = 81920;
    static readonly TimeSpan ProgressInterval = TimeSpan.FromMilliseconds(100);

    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false, // each hop is checked against the address rules first
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        UseCookies = false,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    readonly CancellationTokenSource cancellation = new();
    int timeout = DefaultTimeout;
    int busy;

    /// <summary>The last response received, redirects included.</summary>
    public CoreWebResponse? response;

    /// <summary>The last error of a download.</summary>
    public Exception? webException;

    public event EventHandler<DownloadProgressChangedEventArgs>? DownloadProgressChanged;

    public event EventHandler<DownloadFileCompletedEventArgs>? DownloadFileCompleted;

    /// <summary>Milliseconds; values below 1 are ignored.</summary>
    public int Timeout
    {
        get => timeout;
        set
        {
            if (value >= 1)
                timeout = value;
        }
    }

    public bool IsBusy => Volatile.Read(ref busy) != 0;

    /// <summary>The status of the last response; 400 when there was none.</summary>
    public int StatusCode => response?.StatusCode ?? (int)HttpStatusCode.BadRequest;

    /// <summary>Opens the destination for writing; tests swap in a failing stream.</summary>
    internal Func<string, Stream> OpenDestination { get; set; } = static path =>
    {
        // the folder was made when the download started, but a failed download beside this one may
        // have removed it again as empty
        if (Path.GetDirectoryName(Path.GetFullPath(path)) is { Length: > 0 } parent)
            Directory.CreateDirectory(parent);
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, BufferSize, FileOptions.Asynchronous);
    };

    public string? GetResponseHeader(string name) =>
        response is { } last && last.Headers.TryGetValue(name, out var value) ? value : null;

    /// <summary>Starts the download and returns; progress and the end arrive as events on pool threads.</summary>
    public void DownloadFileAsync(Uri address, string fileName)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(fileName);
        if (Interlocked.Exchange(ref busy, 1) != 0)
            throw new InvalidOperationException("The web client is already downloading.");
        _ = Task.Run(() => Run(address, fileName));
    }

    /// <summary>Asks the running download to stop; it then completes as cancelled.</summary>
    public void CancelAsync() => cancellation.Cancel();

    async Task Run(Uri address, string fileName)
    {
        Exception? error = null;
        var cancelled = false;
        var timedOut = false;
        var token = cancellation.Token;
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(token);
        try
        {
            timer.CancelAfter(timeout);
            using var answer = await Send(address, timer.Token).ConfigureAwait(false);
            await CopyToFile(answer, fileName, timer, token).ConfigureAwait(false);
        }
        // a stopped transfer may surface as a cancellation or as a broken stream: the tokens say which it was
        catch (Exception e) when (token.IsCancellationRequested && e is OperationCanceledException or IOException)
        {
            cancelled = true;
        }
        catch (Exception e) when (timer.IsCancellationRequested && e is OperationCanceledException or IOException)
        {
            timedOut = true;
            error = new TimeoutException("No answer within " + timeout + " ms.", e);
        }
        catch (Exception e)
        {
            error = e;
        }

        if (error != null)
            webException = error;
        Volatile.Write(ref busy, 0);
        DownloadFileCompleted?.Invoke(this, new DownloadFileCompletedEventArgs(error, cancelled, timedOut));
    }

    // The final answer after the allowed redirects, or an error naming the refused hop.
    async Task<HttpResponseMessage> Send(Uri address, CancellationToken token)
    {
        var uri = address;
        for (var hop = 0; ; hop++)
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            var answer = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            response = CoreWebResponse.From(uri, answer);
            var code = (int)answer.StatusCode;
            if (WebAddressRules.IsRedirectStatus(code) && answer.Headers.Location is { } location)
            {
                answer.Dispose();
                if (hop >= WebAddressRules.MaxRedirects)
                    throw new CoreWebException("Too many redirects (more than " + WebAddressRules.MaxRedirects + ") from '" + WebAddressRules.Redact(address) + "'.");
                var next = WebAddressRules.ResolveLocation(uri, location);
                if (!WebAddressRules.MayRedirect(uri, next) || !WebAddressRules.IsSecureOrLoopback(next))
                    throw new CoreWebException("Redirect refused from '" + WebAddressRules.Redact(uri) + "' to '" + WebAddressRules.Redact(next) + "': only https, or http on this machine, and never from https to http.");
                uri = next;
                continue;
            }
            if (code is < 200 or >= 300)
            {
                answer.Dispose();
                throw new CoreWebException("The remote server returned an error: (" + code + ") " + answer.ReasonPhrase + ".");
            }
            return answer;
        }
    }

    async Task CopyToFile(HttpResponseMessage answer, string fileName, CancellationTokenSource timer, CancellationToken token)
    {
        var length = answer.Content.Headers.ContentLength ?? -1;
        timer.CancelAfter(timeout);
        await using var body = await answer.Content.ReadAsStreamAsync(timer.Token).ConfigureAwait(false);
        Stream? file = null;
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            file = Guard(fileName, () => OpenDestination(fileName));
            long received = 0;
            var lastPercent = -1;
            var sinceReport = Stopwatch.StartNew();
            while (true)
            {
                timer.CancelAfter(timeout); // a moving transfer never runs out of time
                var read = await body.ReadAsync(buffer.AsMemory(0, BufferSize), timer.Token).ConfigureAwait(false);
                if (read == 0)
                    break;
                await GuardAsync(fileName, () => file.WriteAsync(buffer.AsMemory(0, read), token).AsTask()).ConfigureAwait(false);
                received += read;
                var percent = length > 0 ? (int)Math.Min(100, received * 100 / length) : 0;
                if (percent != lastPercent || sinceReport.Elapsed >= ProgressInterval)
                {
                    lastPercent = percent;
                    sinceReport.Restart();
                    DownloadProgressChanged?.Invoke(this, new DownloadProgressChangedEventArgs(received, length, percent));
                }
            }
            if (length >= 0 && received != length)
                throw new CoreWebException("The response ended after " + received + " of " + length + " bytes.");
            var closing = file;
            file = null;
            await GuardAsync(fileName, async () =>
            {
                await closing.FlushAsync(token).ConfigureAwait(false);
                await closing.DisposeAsync().ConfigureAwait(false);
            }).ConfigureAwait(false);
            DownloadProgressChanged?.Invoke(this, new DownloadProgressChangedEventArgs(received, length, 100));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            if (file != null)
                CloseQuietly(file);
        }
    }

    static T Guard<T>(string fileName, Func<T> action)
    {
        try
        {
            return action();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DestinationWriteException("Cannot write '" + fileName + "': " + e.Message, e);
        }
    }

    static async Task GuardAsync(string fileName, Func<Task> action)
    {
        try
        {
            await action().ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DestinationWriteException("Cannot write '" + fileName + "': " + e.Message, e);
        }
    }

    // The download already failed; a second failure while closing adds nothing.
    static void CloseQuietly(Stream file)
    {
        try
        {
            file.Dispose();
        }
        catch (IOException)
        {
        }
    }
}
