/*
 * Starts the ad server on a temporary content folder and fetches files over HTTP, to check which
 * source answers and where the folder ends.
 */
using AdServer;

namespace Sdk.Tests.CrossPromo.Pruvo;

/// <summary>The local ad server's own files: a folder's creatives before made-up ones, and nothing from outside it.</summary>
public sealed class AdServerTests
{
    [Fact]
    public async Task The_content_folder_is_served_before_made_up_creatives_and_only_inside_it()
    {
        var folder = Directory.CreateTempSubdirectory("truckpark-adserver-");
        try
        {
            var app = PromotedApp.Catalogue[0];
            Directory.CreateDirectory(Path.Combine(folder.FullName, app.AppId));
            await File.WriteAllBytesAsync(Path.Combine(folder.FullName, app.AppId, "banner.jpg"), [0xFF, 0xD8, 0xFF, 1, 2, 3]);
            // This file lies beside the folder and its name begins with the folder's name, so
            // comparing path prefixes without a separator would take it for a file inside.
            await File.WriteAllTextAsync(Path.Combine(folder.FullName, "..", folder.Name + "-secret.txt"), "secret");
            using var server = new AdServerHost(new AdServerOptions { ContentFolder = folder.FullName });
            using var client = new HttpClient();

            Assert.Equal(app.AppId + "/banner.jpg", server.FileName(app, "banner"));
            Assert.Equal([0xFF, 0xD8, 0xFF, 1, 2, 3], await client.GetByteArrayAsync(server.Url(AdServerHost.FilePath(server.FileName(app, "banner")))));
            // no file of that name in the folder: a made-up 5 s video
            var video = await client.GetByteArrayAsync(server.Url(AdServerHost.FilePath(server.FileName(app, "video"))));
            // The app's folder holds only a banner, so the video is made up, and its length is
            // read back from the MP4 header.
            Assert.True(Mp4Header.TryReadDuration(new MemoryStream(video), out var seconds) && seconds == 5);
            // The slash is escaped so that the client sends the two dots instead of resolving them
            // away first.
            var outside = await client.GetAsync(server.Url("/files/..%2F" + folder.Name + "-secret.txt"));
            Assert.Equal(System.Net.HttpStatusCode.NotFound, outside.StatusCode);
        }
        finally
        {
            // Deleting the folder would not remove this file, as it lies outside.
            File.Delete(Path.Combine(folder.FullName, "..", folder.Name + "-secret.txt"));
            folder.Delete(recursive: true);
        }
    }
}
