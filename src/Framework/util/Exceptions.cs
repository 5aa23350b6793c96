namespace Quarnel;

/// <summary>
/// The framework's policy for its programming errors: throw them, or (with "diagnostics/throwExceptions"
/// not "true") report them to the engine log and let the caller go on with its fallback.
/// </summary>
public static class Exceptions
{
    const string throwExceptionsPropertyPath = "throwExceptions";

    static SmartProperty<string>? throwExceptionsProperty;
    static volatile bool throwExceptions;
    static Action<Exception>? wouldThrow;

    /// <summary>Raised for every error that is reported instead of thrown.</summary>
    public static event Action<Exception>? WouldThrow
    {
        add
        {
            Action<Exception>? current, next;
            do
            {
                current = wouldThrow;
                next = (Action<Exception>?)Delegate.Combine(current, value);
            }
            while (Interlocked.CompareExchange(ref wouldThrow, next, current) != current);
        }

        remove
        {
            Action<Exception>? current, next;
            do
            {
                current = wouldThrow;
                next = (Action<Exception>?)Delegate.Remove(current, value);
            }
            while (Interlocked.CompareExchange(ref wouldThrow, next, current) != current);
        }
    }

    /// <summary>Whether errors are thrown now.</summary>
    public static bool ThrowsExceptions => throwExceptions;

    /// <summary>Binds the policy to the diagnostics section; with none, errors are thrown.</summary>
    public static void Initialize(PropertyTree? diagnostics)
    {
        Deinitialize();
        if (diagnostics is null)
        {
            throwExceptionsProperty = new SmartProperty<string>("true");
        }
        else
        {
            // A section without the value gets the safe default, stored in the tree so a later patch still reaches it.
            throwExceptionsProperty = diagnostics.GetProperty(throwExceptionsPropertyPath, "true")!;
            throwExceptionsProperty.ValueChanged += OnValueChanged;
        }

        OnValueChanged(throwExceptionsProperty.Value);
    }

    public static void Deinitialize()
    {
        if (throwExceptionsProperty is not null)
        {
            throwExceptionsProperty.ValueChanged -= OnValueChanged;
        }
    }

    /// <summary>Throws the error, or reports it and returns so the caller can take its fallback.</summary>
    public static void Throw(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (throwExceptions)
        {
            throw exception;
        }

        wouldThrow?.Invoke(exception);
        EngineConsole.Error("Exception has not been thrown! " + exception.Message);
    }

    /// <summary>Back to the state before any start-up: nothing bound, errors reported and not thrown.</summary>
    internal static void Reset()
    {
        Deinitialize();
        throwExceptionsProperty = null;
        throwExceptions = false;
    }

    static void OnValueChanged(string? value) =>
        throwExceptions = string.Equals(value?.ToLowerInvariant(), "true", StringComparison.Ordinal);
}
