namespace Quarnel.CrossPromo;

/// <summary>The address a web view loads a local file by, with what a path may hold but an address may not (a blank, "#", "%") escaped.</summary>
static class LocalFileUri
{
    public static string From(string? path) => new UriBuilder { Scheme = Uri.UriSchemeFile, Host = "", Path = path ?? "" }.Uri.AbsoluteUri;
}
