using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Platform.CrossPromotion;

/// <summary>
/// A host page as a web view loads it: the local HTML file with every key of the display content
/// replaced by its value. From the result come the title, the creative ("$asset_path_0$", a file
/// address) and, on a more-games page, the products (elements with "data-platform-id") with the
/// installed ones from "$whitelist_0$".
/// </summary>
public sealed partial class HostPage
{
    public const string AssetPathKey = "$asset_path_0$";
    public const string WhitelistKey = "$whitelist_0$";

    HostPage(string path, string source, IReadOnlyDictionary<string, string> content)
    {
        Path = path;
        Source = source;
        Content = content;
        var applied = source;
        foreach (var (key, value) in content)
            if (key.Length > 0) applied = applied.Replace(key, value, StringComparison.Ordinal);
        Applied = applied;
        var title = TitlePattern().Match(applied);
        Title = title.Success && WebUtility.HtmlDecode(title.Groups[1].Value).Trim() is { Length: > 0 } t
            ? t
            : System.IO.Path.GetFileNameWithoutExtension(path);
        var products = new List<HostPageProduct>();
        foreach (Match m in ProductPattern().Matches(applied))
        {
            var name = WebUtility.HtmlDecode(BlankPattern().Replace(TagPattern().Replace(m.Groups[3].Value, " "), " ")).Trim();
            var id = WebUtility.HtmlDecode(m.Groups[2].Value);
            products.Add(new HostPageProduct(id, name.Length > 0 ? name : id));
        }
        Products = products;
        Whitelist = content.TryGetValue(WhitelistKey, out var list)
            ? list.Split(", ", StringSplitOptions.RemoveEmptyEntries)
            : [];
    }

    public string Path { get; }

    /// <summary>The page as the file holds it.</summary>
    public string Source { get; }

    /// <summary>The display content the page was given.</summary>
    public IReadOnlyDictionary<string, string> Content { get; }

    /// <summary>The page with the display content applied: what the web view shows.</summary>
    public string Applied { get; }

    /// <summary>The page's title, else its file name: the promoted app's name on the card.</summary>
    public string Title { get; }

    public IReadOnlyList<HostPageProduct> Products { get; }

    /// <summary>The installed products' ids, as the page was told.</summary>
    public IReadOnlyList<string> Whitelist { get; }

    /// <summary>The address the page was given for its creative, if any.</summary>
    public string? CreativeAddress => Content.TryGetValue(AssetPathKey, out var v) ? v : null;

    /// <summary>The creative's local file, from a file address; none for any other address or none given.</summary>
    public string? CreativePath
    {
        get
        {
            var address = CreativeAddress;
            if (string.IsNullOrEmpty(address)) return null;
            if (Uri.TryCreate(address, UriKind.Absolute, out var uri))
                return uri.IsFile ? uri.LocalPath : null;
            return address;
        }
    }

    /// <summary>The page at this path with the content (a JSON object of strings) applied; none, with the reason, when either cannot be read.</summary>
    public static HostPage? Load(string path, string displayContent, out string problem)
    {
        var content = ReadContent(displayContent, out problem);
        if (content is null) return null;
        if (string.IsNullOrEmpty(path) || path.Contains("://", StringComparison.Ordinal) || !File.Exists(path))
        {
            problem = "no host page at '" + path + "'";
            return null;
        }
        try
        {
            problem = "";
            return new HostPage(path, File.ReadAllText(path), content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "the host page '" + path + "' cannot be read (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>A page the view fetched itself, with the content applied.</summary>
    public static HostPage? FromText(string address, string source, string displayContent, out string problem)
    {
        var content = ReadContent(displayContent, out problem);
        return content is null ? null : new HostPage(address, source, content);
    }

    static Dictionary<string, string>? ReadContent(string displayContent, out string problem)
    {
        problem = "";
        try
        {
            var content = string.IsNullOrWhiteSpace(displayContent) ? new() : JsonSerializer.Deserialize<Dictionary<string, string>>(displayContent);
            if (content is null) problem = "the display content is empty";
            return content;
        }
        catch (JsonException e)
        {
            problem = "the display content is not a JSON object of strings (" + e.Message + ")";
            return null;
        }
    }

    [GeneratedRegex(@"<title[^>]*>(.*?)</title>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex TitlePattern();

    [GeneratedRegex("<([a-zA-Z][a-zA-Z0-9]*)\\b[^>]*\\bdata-platform-id\\s*=\\s*\"([^\"]*)\"[^>]*>(.*?)</\\1\\s*>", RegexOptions.Singleline)]
    private static partial Regex ProductPattern();

    [GeneratedRegex("<[^>]*>")]
    private static partial Regex TagPattern();

    [GeneratedRegex(@"\s+")]
    private static partial Regex BlankPattern();
}
