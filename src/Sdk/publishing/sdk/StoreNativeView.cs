namespace Vaskor.Mirelund;

/// <summary>The in-app store page of another platform; nothing on this one.</summary>
public sealed class StoreNativeView : Behaviour
{
    public static void ShowAppInStore(string appId)
    {
    }

    public static void _ShowAppInStore(string appid, bool landscape)
    {
    }
}
