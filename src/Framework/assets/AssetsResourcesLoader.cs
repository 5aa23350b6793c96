/*
 * Carries an AssetRequest from a URL or a file to its finished state. The download methods mark
 * the request as Downloading, start an AssetFileDownloadRequest and, on success, pass the saved
 * path to LoadResourceFromFile, which chooses the loader by request type. A texture is read and
 * decoded before the call returns, while a bundle is read on a pool thread and polled by a
 * coroutine. Ordinary failures become an Error and a StatusCode set ahead of Finish, because
 * Finish replaces the code with UnknownError when Error is empty. The state kept between calls is
 * the marker on the variant, which AssetsService reads to report and cancel downloads.
 */
using System.Collections;
using Quarnel.Engine;
using StbImageSharp;

namespace Quarnel.Assets;

/// <summary>Turns cached or shipped files into textures and bundles, and chains a download with the load.</summary>
public static class AssetsResourcesLoader
{
    public const string TextureLoadFailed = "Requested texture cannot be loaded. Make sure it is encoded as jpg or png.";
    /// <summary>
    /// Covers both reasons for a null bundle, an unreadable file and a name already registered; the
    /// log tells which one it was.
    /// </summary>
    public const string BundleLoadFailed = "Requested asset bundle cannot be loaded. Make sure it has not been loaded already.";

    // Formats kept as plain pixels here; anything else (block-compressed) is decoded to RGBA instead.
    static readonly HashSet<TextureFormat> SupportedFormats =
    [
        TextureFormat.Alpha8, TextureFormat.R8, TextureFormat.RG16, TextureFormat.RG32,
        TextureFormat.RGB24, TextureFormat.RGBA32, TextureFormat.ARGB32,
    ];

    /// <summary>Loads the file into the request: a bundle over the next frames, a texture at once.</summary>
    public static void LoadResourceFromFile(AssetRequest request, string relativePath, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(request);
        // From here TryCancelDownload refuses the request, since it only accepts the Downloading
        // state.
        request.State = AssetRequestState.Loading;
        switch (request)
        {
            case BundleRequest bundle:
                // LoadBundle is an iterator, so nothing is read until the host advances it. A
                // missing host makes the whole expression null, and the request is then failed
                // here, as nothing else would ever finish it.
                if (Core.BehaviourHost?.StartCoroutine(LoadBundle(bundle, relativePath, targetDirectory)) == null)
                {
                    bundle.Error = "No per-frame host runs the bundle load.";
                    bundle.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
                    bundle.Finish(false);
                }
                break;
            case TextureRequest texture:
                LoadTexture(texture, relativePath, targetDirectory);
                break;
            default:
                // Leaves Loading before the error is raised, so the rejected request does not look
                // busy.
                request.State = AssetRequestState.Idle;
                Exceptions.Throw(new ArgumentException("Unsupported AssetRequest type: " + request.GetType().FullName + "."));
                break;
        }
    }

    public static void LoadTexture(TextureRequest request, string relativePath, TargetDirectory targetDirectory)
    {
        ArgumentNullException.ThrowIfNull(request);
        // A request fed by a download takes the download's own path, which already includes an
        // extension added after saving; relativePath and targetDirectory serve requests without a
        // download.
        var path = request.FileDownloadRequest?.DestinationPath ?? FileUtility.GetGlobalPathToFile(relativePath, targetDirectory);
        var bytes = request.FileDownloadRequest != null
            ? FileUtility.ReadBinaryFile(path)
            : FileUtility.ReadBinaryFile(relativePath, targetDirectory);
        // A missing file and an undecodable one both arrive as null and end in the same error;
        // only the logged warning differs.
        var texture = bytes == null ? MissingFile(path) : Decode(bytes, path, request.TextureLoadArgs);
        if (texture == null)
        {
            request.Error = TextureLoadFailed;
            request.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
            request.Finish(false);
            return;
        }
        // Set before Finish, which notifies listeners synchronously and so must find the texture
        // in place.
        request.LoadedTexture = texture;
        Log.InfoFormat("Loaded Texture from path {0}.", path);
        request.StatusCode = AssetsRequestStatusCode.Success;
        request.Finish(true);
    }

    /// <summary>Decodes a PNG or JPEG file into a texture; none when it is missing or not an image.</summary>
    public static Texture? LoadTexture(string texturePath, ITextureLoadArgs args)
    {
        var bytes = FileUtility.ReadBinaryFile(texturePath);
        return bytes == null ? MissingFile(texturePath) : Decode(bytes, texturePath, args ?? new TextureLoadArgs());
    }

    /// <summary>Loads a bundle file over the next frames, reporting its progress each frame.</summary>
    public static IEnumerator LoadBundle(BundleRequest request, string relativePath, TargetDirectory targetDirectory)
    {
        var path = targetDirectory == TargetDirectory.StreamingAssets
            ? Path.Combine(Application.StreamingAssetsPath, relativePath)
            : FileUtility.GetGlobalPathToFile(relativePath, targetDirectory);
        // Reading starts at once on a pool thread. Progress counts one step more than there are
        // entries, so three templates report 0.25, 0.5 and 0.75, and 1 comes with completion.
        var load = AssetBundle.LoadFromFileAsync(path);
        while (!load.IsDone)
        {
            request.Progress = load.Progress;
            yield return null;
        }
        // Complete stores the bundle before it sets the volatile done flag, so the value read
        // after the loop is final.
        request.Bundle = load.Bundle;
        if (load.Bundle == null)
        {
            request.Error = BundleLoadFailed;
            request.StatusCode = AssetsRequestStatusCode.ResourceLoadFailed;
        }
        else
        {
            request.StatusCode = AssetsRequestStatusCode.Success;
        }
        request.Finish(request.StatusCode == AssetsRequestStatusCode.Success);
    }

    /// <summary>Downloads the URL into the cache, then loads it into the request.</summary>
    public static void DownloadResourceFromRemoteAndLoad(AssetRequest request, string relativeSavePath, string url, uint version, int timeout) =>
        DownloadAndLoad(request, new AssetFileDownloadRequest(url, relativeSavePath, version, timeout), null);

    /// <summary>Downloads a configured variant into its cache path, then loads it; the variant is marked as downloading meanwhile.</summary>
    public static void DownloadResourceFromRemoteAndLoad(AssetRequest request, AssetsServerConfig serverConfig, AssetsResource resource, AssetsResourceVariant variant, int timeout)
    {
        ArgumentNullException.ThrowIfNull(serverConfig);
        ArgumentNullException.ThrowIfNull(resource);
        ArgumentNullException.ThrowIfNull(variant);
        var url = AssetsUtility.CombineUri(serverConfig.url, variant.serverRelativePath);
        // Marked before the download starts, because the callbacks clear the marker only if it
        // holds this very request.
        variant.DownloadRequest = request;
        // The required version goes into the ".meta" record, so raising it in the configuration
        // makes the cached copy recognisable as older.
        var download = new AssetFileDownloadRequest(url, AssetsUtility.GetVariantCachePath(resource, variant), variant.requiredVersion, timeout, keepSavePath: true);
        DownloadAndLoad(request, download, variant);
    }

    /// <summary>
    /// Joins the download's callbacks to the request. The variant is null for a plain URL download,
    /// which has no marker to clear.
    /// </summary>
    static void DownloadAndLoad(AssetRequest request, AssetFileDownloadRequest download, AssetsResourceVariant? variant)
    {
        ArgumentNullException.ThrowIfNull(request);
        // This state is what allows the request to be cancelled while the file is on its way.
        request.State = AssetRequestState.Downloading;
        request.FileDownloadRequest = download;
        download.StartDownload(
            progress =>
            {
                // Cancelling sets progress to 1, and a late report must not pull it back.
                if (!request.IsDone)
                    request.Progress = progress;
            },
            succeeded =>
            {
                // a request cancelled meanwhile has finished already and stays so
                if (!request.IsDone)
                    LoadResourceFromFile(request, succeeded.DownloadedFileLocation!, Cache.CacheTargetDirectory);
                // Cleared after the load call: a texture has finished by now, with the marker
                // still set while its listeners ran, whereas a bundle's coroutine may go on after
                // the marker is gone.
                ClearMarker(variant, request);
            },
            failed =>
            {
                // Comes before the check so that a cancelled request gives up its marker too, and
                // before Finish so that a listener may start a new download of the variant.
                ClearMarker(variant, request);
                if (request.IsDone)
                    return;
                request.Error = failed.Error;
                request.StatusCode = failed.StatusCode;
                request.State = AssetRequestState.Idle;
                request.Finish(false);
            });
    }

    /// <summary>
    /// Clears the marker only while it still points at this request, so a late callback cannot wipe
    /// the marker of a newer download.
    /// </summary>
    static void ClearMarker(AssetsResourceVariant? variant, AssetRequest request)
    {
        if (variant != null && ReferenceEquals(variant.DownloadRequest, request))
            variant.DownloadRequest = null;
    }

    static Texture? MissingFile(string path)
    {
        Log.WarningFormat("Resource \"{0}\" is read as null, please check if file exist.", path);
        return null;
    }

    /// <summary>
    /// Always yields RGBA pixels, four bytes each, so a 2 by 2 image gives 16 bytes. The requested
    /// format only decides whether the warning is logged.
    /// </summary>
    static Texture? Decode(byte[] bytes, string path, ITextureLoadArgs args)
    {
        if (!SupportedFormats.Contains(args.Format))
            Log.WarningFormat("Current platform does not support this format {0}. The texture will be decompressed.", args.Format);
        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return Texture.FromPixels(image.Width, image.Height, image.Data, Path.GetFileName(path));
        }
        catch (Exception e)
        {
            // the decoder reports data it cannot read with plain exceptions of several kinds
            Log.WarningFormat("The image \"{0}\" does not decode: {1}", path, e.Message);
            // Null lets the caller finish the request with an error; an escaping exception would
            // leave it in Loading.
            return null;
        }
    }
}
