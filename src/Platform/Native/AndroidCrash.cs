namespace Platform.Native;

/// <summary>
/// The Android side of a crash on purpose: a java.lang.Exception handed, with the main looper's
/// thread, to that thread's uncaught-exception handler, as
/// <c>Looper.getMainLooper().getThread().getUncaughtExceptionHandler().uncaughtException(...)</c> does.
/// The crash-report stand-in installs the handler; without one the exception ends the game unhandled.
/// </summary>
public static class AndroidCrash
{
    /// <summary>The main looper's thread, as the handler is told it.</summary>
    public static readonly Thread MainLooperThread = Thread.CurrentThread;

    static Action<Thread, Exception>? handler;

    /// <summary>The main looper thread's uncaught-exception handler (setUncaughtExceptionHandler).</summary>
    public static Action<Thread, Exception>? UncaughtExceptionHandler
    {
        get => Volatile.Read(ref handler);
        set => Volatile.Write(ref handler, value);
    }

    public static void ThrowOnMainLooper(string message)
    {
        var exception = new JavaException(message);
        if (UncaughtExceptionHandler is { } h) h(MainLooperThread, exception);
        else throw exception;
    }
}

/// <summary>A java.lang.Exception made on the Java side.</summary>
public sealed class JavaException(string message) : Exception(message)
{
    public const string ClassName = "java.lang.Exception";
}
