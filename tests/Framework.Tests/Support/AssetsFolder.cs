/*
 * Builds a uniquely named folder under the system temp path, which a test fills with files and
 * hands to a host as its assets path; each write and the disposal call Resources.Refresh.
 */
using System.Text;

namespace Framework.Tests.Support;

/// <summary>A temporary packaged-assets folder.</summary>
public sealed class AssetsFolder : IDisposable
{
    public AssetsFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "truckpark-fw-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void WriteText(string relative, string text) => WriteBytes(relative, Encoding.UTF8.GetBytes(text));

    public void WriteBytes(string relative, byte[] bytes)
    {
        var full = System.IO.Path.Combine(Path, relative);
        // Parent folders are made on demand, so a nested name such as "StreamingAssets/sub/t.txt"
        // needs no preparation.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        Resources.Refresh();
    }

    public void Dispose()
    {
        Resources.Refresh();
        Directory.Delete(Path, true);
    }
}
