namespace Quarnel;

/// <summary>Services that need each other, directly or through others, cannot be ordered.</summary>
public class CyclicDependencyException : Exception
{
    public CyclicDependencyException()
    {
    }

    public CyclicDependencyException(string message)
        : base(message)
    {
    }

    public CyclicDependencyException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
