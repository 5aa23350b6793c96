namespace Platform.CrossPromotion;

/// <summary>
/// The test's (or the desktop player's) control over the web views: the next show fails or waits
/// for <see cref="WebViews.ReleaseHeldShow"/>, the next call throws as a failing native call does,
/// and how long a rewarded picture counts down.
/// </summary>
public sealed class WebViewScript
{
    readonly object gate = new();
    bool failNextShow, holdNextShow;
    Exception? nextCallFailure;

    /// <summary>Real seconds a rewarded picture (which has no length of its own) runs before its reward is earned.</summary>
    public float PictureSeconds { get; set; } = 5f;

    /// <summary>The next show reports "shown" with "false".</summary>
    public void FailNextShow()
    {
        lock (gate) failNextShow = true;
    }

    /// <summary>The next show loads nothing and reports nothing until it is released.</summary>
    public void HoldNextShow()
    {
        lock (gate) holdNextShow = true;
    }

    /// <summary>The next call on any web-view class is journalled, then throws this.</summary>
    public void ThrowOnNextCall(Exception failure)
    {
        lock (gate) nextCallFailure = failure;
    }

    internal bool TakeFailNextShow() => Take(ref failNextShow);

    internal bool TakeHoldNextShow() => Take(ref holdNextShow);

    internal void ThrowIfScripted()
    {
        Exception? failure;
        lock (gate)
        {
            failure = nextCallFailure;
            nextCallFailure = null;
        }
        if (failure is not null) throw failure;
    }

    bool Take(ref bool flag)
    {
        lock (gate)
        {
            bool was = flag;
            flag = false;
            return was;
        }
    }
}
