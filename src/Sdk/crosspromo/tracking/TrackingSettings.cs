namespace Quarnel.CrossPromo;

/// <summary>
/// The store web hosts that store links are built on and that a click's redirect is recognised by,
/// and how long a tracking address may take to answer before it counts as not answering.
/// </summary>
public static class TrackingSettings
{
    public const string DefaultGooglePlayWebHost = "play.google.com";
    public const string DefaultAmazonAppStoreWebHost = "www.amazon.com";
    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(10);

    public static string GooglePlayWebHost { get; set; } = DefaultGooglePlayWebHost;

    public static string AmazonAppStoreWebHost { get; set; } = DefaultAmazonAppStoreWebHost;

    public static TimeSpan RequestTimeout { get; set; } = DefaultRequestTimeout;

    public static void Reset()
    {
        GooglePlayWebHost = DefaultGooglePlayWebHost;
        AmazonAppStoreWebHost = DefaultAmazonAppStoreWebHost;
        RequestTimeout = DefaultRequestTimeout;
    }
}
