using Quarnel;

namespace Framework.Tests.Support;

public static class ExceptionsPolicy
{
    /// <summary>Framework errors are thrown, as after a normal start-up.</summary>
    public static void ThrowingOn() => Exceptions.Initialize(null);
}
