namespace Platform.RemoteConfig;

/// <summary>The test's control over the remote-configuration stand-in.</summary>
public sealed class RemoteConfigScript
{
    readonly object gate = new();
    int failuresLeft, throwingReadsLeft;

    /// <summary>When set, fetches return these values instead of reading a file.</summary>
    public IReadOnlyDictionary<string, string>? Values { get; set; }

    /// <summary>Start-up never answers while set (until <see cref="RemoteConfigStandIn.ReleaseInitialization"/>).</summary>
    public bool HoldInitialization { get; set; }

    /// <summary>Fetches never answer while set.</summary>
    public bool HoldFetches { get; set; }

    /// <summary>Wall-clock delay of every answer, like a network round trip.</summary>
    public TimeSpan Latency { get; set; } = TimeSpan.Zero;

    /// <summary>The next <paramref name="count"/> reads of the fetched entries throw, as the SDK does when it is reinitialized while reading.</summary>
    public void ThrowOnNextReads(int count)
    {
        lock (gate) throwingReadsLeft = Math.Max(0, count);
    }

    internal bool TakeThrowingRead()
    {
        lock (gate)
        {
            if (throwingReadsLeft == 0) return false;
            throwingReadsLeft--;
            return true;
        }
    }

    /// <summary>The next <paramref name="count"/> fetches fail as if the network were down.</summary>
    public void FailNextFetches(int count)
    {
        lock (gate) failuresLeft = Math.Max(0, count);
    }

    internal bool TakeFailure()
    {
        lock (gate)
        {
            if (failuresLeft == 0) return false;
            failuresLeft--;
            return true;
        }
    }
}
