namespace Quarnel.Assets;

/// <summary>A bundle load under way: its progress, and the bundle (or none) once done.</summary>
public sealed class AssetBundleLoad
{
    volatile bool isDone;
    float progress;

    public bool IsDone => isDone;

    public float Progress
    {
        get => isDone ? 1f : Volatile.Read(ref progress);
        internal set => Volatile.Write(ref progress, value);
    }

    public AssetBundle? Bundle { get; private set; }

    internal void Complete(AssetBundle? bundle)
    {
        Bundle = bundle;
        isDone = true;
    }
}
