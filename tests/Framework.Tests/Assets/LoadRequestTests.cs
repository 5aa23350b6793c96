/*
 * Follows a texture request from the download through decoding to its single final callback,
 * including failure and cancellation. LoadTemporaryTexture starts the work, and its progress and
 * result arrive while the fixture steps frames, so a test has to step before it can see an
 * outcome. A TextureRequest wraps a file download and finishes with its own status code, which may
 * differ from the download's. The last test drives AssetFileDownloadRequest directly to pin down
 * its start-once rule.
 */
using Quarnel;
using Quarnel.Assets;
using StbImageWriteSharp;

namespace Framework.Tests.Assets;

public sealed class LoadRequestTests : IDisposable
{
    // 2 x 2: red, green / blue, white
    static readonly byte[] Pixels = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255];
    readonly AssetsFixture assets = new();

    public void Dispose() => assets.Dispose();

    /// <summary>
    /// Encodes the shared pixels at run time, so the expected values and the served bytes come from
    /// the same array.
    /// </summary>
    static byte[] Encode(string format)
    {
        using var stream = new MemoryStream();
        var writer = new ImageWriter();
        if (format == "png")
            writer.WritePng(Pixels, 2, 2, ColorComponents.RedGreenBlueAlpha, stream);
        else
            writer.WriteJpg(Pixels, 2, 2, ColorComponents.RedGreenBlueAlpha, stream, 100);
        return stream.ToArray();
    }

    /// <summary>
    /// Steps frames until the request ends, whether it succeeded or failed; callers check which.
    /// The version is fixed at 1, so loading the same url again can be answered from the cache.
    /// </summary>
    ITextureRequest LoadToEnd(string url, Action<ITextureRequest>? ended = null)
    {
        var request = assets.Service.LoadTemporaryTexture(url, 1, ended, null);
        assets.StepUntil(() => request.IsDone);
        return request;
    }

    /// <summary>
    /// Png is lossless and must match exactly. Jpeg is lossy even at quality 100, so each channel
    /// may differ by up to 24 either way; the byte difference is computed as int and can be
    /// negative.
    /// </summary>
    [Theory]
    [InlineData("png", "image/png", 0)]
    [InlineData("jpg", "image/jpeg", 24)]
    public void A_downloaded_image_becomes_a_texture_of_its_real_pixels(string format, string contentType, int tolerance)
    {
        var route = assets.Server.Route("/pic." + format).Serve(Encode(format), contentType);
        var finished = 0;
        var request = LoadToEnd(route.Url, _ => finished++);

        Assert.True(request.IsSuccessful);
        Assert.Equal((0, 1f, 1), (request.StatusCode, request.Progress, finished));
        var texture = request.LoadedTexture!;
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.All(texture.Pixels!.Zip(Pixels), p => Assert.InRange(p.First - p.Second, -tolerance, tolerance));

        // the second load reads the cached file
        var again = LoadToEnd(route.Url);
        Assert.True(again.IsSuccessful);
        Assert.Equal(1, route.Count);
    }

    /// <summary>
    /// The download itself succeeds here and the failure comes from decoding. The second content
    /// type names no extension, so the file is saved without one, and the result must be the same.
    /// </summary>
    [Theory]
    [InlineData("image/png")]
    [InlineData("application/octet-stream")]
    public void A_file_that_does_not_decode_fails_with_200(string contentType)
    {
        var route = assets.Server.Route("/pic.png").Serve("<html>not a picture</html>", contentType);
        var request = LoadToEnd(route.Url);
        Assert.False(request.IsSuccessful);
        Assert.Equal(AssetsRequestStatusCode.ResourceLoadFailed, request.StatusCode);
        Assert.Equal("Requested texture cannot be loaded. Make sure it is encoded as jpg or png.", request.Error);
        Assert.Null(request.LoadedTexture);
    }

    [Fact]
    public void A_cancelled_load_finishes_once_with_499_and_ignores_the_download_reporting_401_later()
    {
        // The server stops after 50,000 of 200,000 bytes, which keeps the transfer open so that
        // the cancel below cannot lose a race against completion.
        var route = assets.Server.Route("/pic.png").Serve(new byte[200_000], "image/png").HoldAfter(50_000);
        var finished = new List<int>();
        var request = assets.Service.LoadTemporaryTexture(route.Url, 1, r => finished.Add(r.StatusCode), null);
        assets.StepUntil(() => request.Progress > 0);
        Assert.Equal(AssetRequestState.Downloading, request.State);

        request.CancelDownload();
        // No frame is stepped between the cancel and this check, so the callback must have run
        // inside CancelDownload.
        Assert.Equal([499], finished);
        Assert.Equal("Client closed the request.", request.Error);
        // the download's own cancellation arrives in a later frame and changes nothing
        assets.StepFor(TimeSpan.FromMilliseconds(500));
        Assert.Equal([499], finished);
        Assert.Equal(499, request.StatusCode);
        Assert.Empty(Directory.Exists(assets.Data("Temp")) ? Directory.GetFiles(assets.Data("Temp")) : []);

        // A second cancel only logs a warning; the finished callback must not run again.
        request.CancelDownload();
        Assert.True(assets.Log.Has(Severity.Warning, "Cannot cancel request which is currently not downloading file."));
        Assert.Equal([499], finished);
    }

    [Fact]
    public void A_download_request_starts_once()
    {
        var route = assets.Server.Route("/a.png").Serve(Encode("png"), "image/png");
        var download = new AssetFileDownloadRequest(route.Url, "Temp/a_1", 1, 1000);
        var ends = 0;
        // Both ending callbacks raise the same counter, so a total of 1 covers either outcome and
        // also shows that the callbacks of the refused second start were dropped.
        download.StartDownload(null, _ => ends++, _ => ends++);
        download.StartDownload(null, _ => ends++, _ => ends++);
        assets.StepUntil(() => download.IsDone);
        Assert.True(assets.Log.Has(Severity.Error, "The download process has already been started"));
        Assert.Equal(1, ends);
        // The request was given Temp/a_1 without an extension; .png was added from the content
        // type. DestinationPath is the full path, while DownloadedFileLocation stays relative to
        // the data folder.
        Assert.Equal(assets.Data("Temp/a_1.png"), download.DestinationPath);
        Assert.Equal("Temp/a_1.png", download.DownloadedFileLocation);
        // Starting after the end is refused as well, with a different message from starting while
        // the download runs.
        download.StartDownload();
        Assert.True(assets.Log.Has(Severity.Error, "The download process has already been finalized."));
    }
}
