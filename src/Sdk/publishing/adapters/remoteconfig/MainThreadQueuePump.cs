namespace Quarnel.Firebase;

/// <summary>
/// Runs the main-thread queue once per frame while start-up waits for remote configuration: the
/// native answers it waits for come through that queue, and the per-frame host that normally runs it
/// is one of the services that start only after the wait.
/// </summary>
sealed class MainThreadQueuePump : Behaviour
{
    public static MainThreadQueuePump Run()
    {
        var go = new GameObject(nameof(MainThreadQueuePump));
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<MainThreadQueuePump>();
    }

    public override void Update() => ThreadUtility.InvokeAwaitingCallbacks();

    public void Stop()
    {
        if (this.IsAlive())
        {
            Destroy(GameObject);
        }
    }
}
