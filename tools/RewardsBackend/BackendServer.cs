using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;

using LoopbackHttp;

namespace RewardsBackend;

/// <summary>Where and how a backend runs.</summary>
public sealed class BackendOptions
{
    /// <summary>The port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; init; }
    /// <summary>The accounts file; null keeps accounts in memory only.</summary>
    public string? AccountsFile { get; init; }
    public BackendRules Rules { get; init; } = new();
    public PublicKeyForm KeyForm { get; init; } = PublicKeyForm.SubjectPublicKeyInfo;
    /// <summary>A key pair to use instead of a new one (making one takes a noticeable moment); it stays its owner's.</summary>
    public BackendKeys? Keys { get; init; }
    /// <summary>The backend's clock (days, link codes' lifetime); the machine's when null.</summary>
    public Func<DateTime>? UtcNow { get; init; }
    /// <summary>Receives one line per request (secrets masked) and the backend's own notes.</summary>
    public Action<string>? Log { get; init; }
}

/// <summary>
/// The rewards backend on 127.0.0.1 over plain HTTP/1.1, one request per connection. It keeps a
/// journal of every request and can be told to misbehave on a path, attempt by attempt.
/// </summary>
public sealed class BackendServer : IDisposable
{
    const int MaxBody = 1 << 20;

    readonly ConcurrentDictionary<string, ConcurrentQueue<Fault>> faults = new(StringComparer.Ordinal);
    readonly List<JournalEntry> journal = new();
    readonly Action<string> log;
    readonly LoopbackListener http;
    readonly bool ownsKeys;

    public BackendServer(BackendOptions? options = null)
    {
        options ??= new BackendOptions();
        log = options.Log ?? (_ => { });
        ownsKeys = options.Keys is null;
        Keys = options.Keys ?? new BackendKeys(options.KeyForm);
        Rules = options.Rules;
        Accounts = new AccountStore(options.AccountsFile, log);
        Api = new RewardsApi(Accounts, Keys, Rules, options.UtcNow);
        http = new LoopbackListener(options.Port, MaxBody, Answer);
    }

    public int Port => http.Port;
    public string BaseUrl => $"http://127.0.0.1:{Port}";
    public BackendKeys Keys { get; }
    public BackendRules Rules { get; }
    public AccountStore Accounts { get; }
    public RewardsApi Api { get; }

    /// <summary>Raised after each request is journaled (on the server's thread).</summary>
    public event Action<JournalEntry>? Received;

    public IReadOnlyList<JournalEntry> Journal { get { lock (journal) return journal.ToArray(); } }

    /// <summary>The journaled requests to one path, in order of arrival.</summary>
    public IReadOnlyList<JournalEntry> To(string path) => Journal.Where(e => e.Path == path).ToArray();

    /// <summary>The next requests to the path meet these faults, one each, in order; later ones are served.</summary>
    public void Fail(string path, params Fault[] sequence)
    {
        var queue = faults.GetOrAdd(path, _ => new ConcurrentQueue<Fault>());
        foreach (var f in sequence) queue.Enqueue(f);
    }

    async Task Answer(TcpClient client, NetworkStream stream, HttpWire.Request request, CancellationToken stopping)
    {
        var path = request.Target.TrimStart('/');
        var query = path.IndexOf('?');
        var queryText = query >= 0 ? path[(query + 1)..] : "";
        if (query >= 0) path = path[..query];
        JsonObject? body = null;
        try { body = request.Body.Length == 0 ? null : JsonNode.Parse(request.Body) as JsonObject; }
        catch (System.Text.Json.JsonException) { }

        Fault? fault = faults.TryGetValue(path, out var queue) && queue.TryDequeue(out var f) ? f : null;
        Reply reply = fault?.Kind switch
        {
            FaultKind.ServerError => new Reply(500, JsonValue.Create("internal error")!),
            FaultKind.Refusal => Reply.Refuse(fault.Error),
            FaultKind.Answer => new Reply(200, JsonValue.Create(0)!),
            _ when path == RewardsApi.AuthorizePath => Api.Authorize(request.Method, queryText),
            _ => Api.Handle(request.Method, path, body),
        };
        string answer = fault?.Kind switch
        {
            FaultKind.MalformedJson => "<html>not json",
            FaultKind.Answer => fault.Text,
            _ => reply.Answer.ToJsonString(),
        };
        bool answered = fault?.Kind is not (FaultKind.Reset or FaultKind.NoAnswer);
        var entry = new JournalEntry(DateTime.UtcNow, request.Method, path, request.Body, body, reply.DecryptedData, fault?.Kind,
            answered ? reply.Status : 0, answered ? answer : "", queryText);
        lock (journal) journal.Add(entry);
        Print(entry, reply.Account);
        Received?.Invoke(entry);

        switch (fault?.Kind)
        {
            case FaultKind.Reset:
                client.Client.LingerState = new LingerOption(true, 0); // closing now sends a reset
                client.Client.Close();
                return;
            case FaultKind.NoAnswer:
                // hold the connection until the client gives up or the backend stops
                try { while (await stream.ReadAsync(new byte[256], stopping) > 0) { } }
                catch (Exception e) when (e is IOException or OperationCanceledException) { }
                return;
            case FaultKind.Slow:
                await Task.Delay(TimeSpan.FromSeconds(fault.DelaySeconds), stopping);
                break;
        }
        await HttpWire.WriteResponse(stream, reply.Status, fault?.Kind == FaultKind.ServerError ? "text/plain" : "application/json",
            fault?.Kind == FaultKind.ServerError ? "internal error" : answer, stopping, fault is null ? reply.Location : null);
    }

    void Print(JournalEntry e, Account? account)
    {
        var line = new StringBuilder();
        line.Append(e.Method).Append(" /").Append(e.Path);
        if (e.Body.Length > 0) line.Append(' ').Append(SecretMask.Text(e.Body, shortData: true));
        if (e.DecryptedData is not null) line.Append(" data=").Append(SecretMask.Text(e.DecryptedData));
        line.Append(" -> ").Append(e.Status == 0 ? "no answer" : e.Status.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (e.Fault is { } kind) line.Append(" (fault: ").Append(kind).Append(')');
        if (e.Status != 0) line.Append(' ').Append(SecretMask.Text(e.Answer.Length > 300 ? "{\"answer\":\"" + e.Answer.Length + " characters\"}" : e.Answer));
        if (account is not null) line.Append(" | balance ").Append(account.Satoshi.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)).Append(" sats");
        log(line.ToString());
    }

    public void Dispose()
    {
        http.Dispose();
        if (ownsKeys) Keys.Dispose();
    }
}
