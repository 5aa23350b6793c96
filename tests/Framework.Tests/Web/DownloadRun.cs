using Quarnel.Web;

namespace Framework.Tests.Web;

/// <summary>Runs one file download to its end on the pool threads and counts the events it raised.</summary>
public sealed class DownloadRun
{
    readonly TaskCompletionSource executed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    int succeeded;
    int failed;
    int executions;

    public DownloadRun(FileDownloadRequest request)
    {
        Request = request;
        request.Succeded += () => Interlocked.Increment(ref succeeded);
        request.Failed += () => Interlocked.Increment(ref failed);
        request.DownloadProgressChangedTo += p =>
        {
            lock (Progress)
                Progress.Add(p);
        };
        request.Executed += () =>
        {
            Interlocked.Increment(ref executions);
            executed.TrySetResult();
        };
    }

    public FileDownloadRequest Request { get; }

    public List<float> Progress { get; } = new();

    public int Succeeded => Volatile.Read(ref succeeded);

    public int Failed => Volatile.Read(ref failed);

    public int Executions => Volatile.Read(ref executions);

    public DownloadRun Start()
    {
        Request.StartDownload();
        return this;
    }

    public async Task<DownloadRun> Ended()
    {
        await executed.Task.WaitAsync(TimeSpan.FromSeconds(15));
        return this;
    }

    /// <summary>Waits a little longer so that a second, wrong ending would have shown.</summary>
    public async Task<DownloadRun> Settled()
    {
        await Ended();
        await Task.Delay(200);
        return this;
    }
}
