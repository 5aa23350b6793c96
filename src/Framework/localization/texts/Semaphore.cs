/*
 * Raise and Release must be paired. Locked and Unlocked fire only on the outermost pair: two
 * raises and two releases give one event each.
 */
namespace Quarnel;

/// <summary>A counter of nested holds: locked while above zero.</summary>
public class Semaphore
{
    public int Value { get; private set; }

    public bool IsUnlocked => Value == 0;

    public bool IsLocked => !IsUnlocked;

    public event Action? Locked;

    public event Action? Unlocked;

    public void Raise()
    {
        Value++;
        if (Value == 1)
            Locked?.Invoke();
    }

    public void Release()
    {
        if (Value == 0)
        {
            // The count stays at zero here, so it never goes negative.
            Exceptions.Throw(new InvalidOperationException("Semaphore exception: Value is 0 when trying to release"));
            return;
        }
        Value--;
        if (Value == 0)
            Unlocked?.Invoke();
    }
}
