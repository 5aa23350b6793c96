using System.Collections;
using Quarnel.Assets;
using Quarnel.Engine;

namespace Quarnel.CrossPromo.InteractiveIconsUI;

/// <summary>
/// Loads one icon picture from its file over the next frames and tells the icon whether it came.
/// A picture that cannot be read still ends the load (<see cref="IsDone"/> without a texture), so
/// whoever waits for the icons goes on with the others.
/// </summary>
public class IconDisplay
{
    Texture? tex;
    public readonly string id;
    public readonly string assetPath;
    readonly Action<bool>? shownCallback;

    public IconDisplay(IBehaviourHostService? host, string id, string assetPath, Action<bool>? shownCallback)
    {
        this.id = id;
        this.assetPath = assetPath;
        this.shownCallback = shownCallback;
        if (host?.StartCoroutine(Load()) is null)
        {
            Log.Warning("[CP] No per-frame host loads the icon " + id + ".");
            IsDone = true;
        }
    }

    public Texture? Tex
    {
        get
        {
            if (tex is null)
                Log.Warning("Texture has not been loaded yet.");
            return tex;
        }
    }

    /// <summary>The picture is here.</summary>
    public bool IsReady => Tex is not null;

    /// <summary>Loading has ended, with or without a picture.</summary>
    public bool IsDone { get; private set; }

    IEnumerator Load()
    {
        var request = new TextureRequest();
        var address = "file://" + assetPath;
        AssetsResourcesLoader.LoadResourceFromFile(request, LocalPath(address), TargetDirectory.Global);
        // a request answers on a later frame at the soonest, as a file read by the platform would
        do
            yield return null;
        while (!request.IsDone);
        tex = request.IsSuccessful ? request.LoadedTexture : null;
        IsDone = true;
        shownCallback?.Invoke(tex is not null);
    }

    static string LocalPath(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : address["file://".Length..];

    /// <summary>Lets the picture go (its icon was destroyed).</summary>
    internal void Release() => tex = null;
}
