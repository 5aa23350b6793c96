namespace Quarnel.Web;

/// <summary>Keeps names that come from outside (URLs, patched configuration) inside the folder meant for them.</summary>
public static class PathGuard
{
    /// <summary>True when the path, resolved, lies strictly inside the folder.</summary>
    public static bool IsUnder(string folder, string path)
    {
        try
        {
            var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
            var full = Path.GetFullPath(path);
            return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && full.Length > root.Length + 1;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    /// <summary>Only [A-Za-z0-9._-] survive; "." and ".." alone become "_".</summary>
    public static string SafeName(string name)
    {
        var chars = name.Where(static c => c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '.' or '_' or '-').ToArray();
        var safe = new string(chars);
        return safe is "." or ".." ? "_" : safe;
    }

    /// <summary>
    /// Why a relative path from configuration may not be used ("..", a root, a backslash or NUL), or
    /// none when it may.
    /// </summary>
    public static string? RefusalOf(string? relativePath)
    {
        if (relativePath == null)
            return null;
        if (relativePath.Contains('\0', StringComparison.Ordinal))
            return "it holds a NUL character";
        if (relativePath.Contains('\\', StringComparison.Ordinal))
            return "it holds a backslash";
        if (relativePath.Contains("..", StringComparison.Ordinal))
            return "it holds \"..\"";
        if (relativePath.StartsWith('/') || Path.IsPathRooted(relativePath) || (relativePath.Length >= 2 && relativePath[1] == ':'))
            return "it starts at a root";
        return null;
    }
}
