namespace Platform.Native;

/// <summary>
/// The Android classes a probe by name can load on this build: those the stand-ins provide. Libraries
/// the game may probe for but this build does not carry (the store's billing client) are missing, as
/// on a phone without them.
/// </summary>
public static class JavaClasses
{
    static readonly HashSet<string> Provided = new(StringComparer.Ordinal)
    {
        "com.facebook.ads.AdSettings",
        "sg.bigo.ads.BigoAdSdk",
        "sg.bigo.ads.ConsentOptions",
        "java.lang.String",
        "java.lang.reflect.Array",
        "java.util.HashMap",
        "android.os.Bundle",
    };

    public static bool CanLoad(string className) => className is not null && Provided.Contains(className);
}
