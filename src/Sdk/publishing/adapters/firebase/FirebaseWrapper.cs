namespace Quarnel.Firebase;

/// <summary>The program's one analytics adapter: the first implementation of <see cref="IFirebase"/>, made on first use.</summary>
public static class FirebaseWrapper
{
    static readonly object Gate = new();
    static IFirebase? firebase;

    public static IFirebase Firebase
    {
        get
        {
            lock (Gate)
            {
                if (firebase is not null)
                {
                    return firebase;
                }

                var type = ReflectionUtility.GetInheritingTypes(typeof(IFirebase)).FirstOrDefault()
                    ?? throw new InvalidOperationException("No Firebase implementation found.");
                firebase = (IFirebase)ReflectionUtility.CreateInstance(type)!;
                Log.InfoFormat("Created: {0}", firebase.GetType());
                return firebase;
            }
        }
    }

    /// <summary>Forgets the adapter, as a new process has none (tests and tools that run many games).</summary>
    public static void Reset()
    {
        lock (Gate) firebase = null;
    }
}
