namespace Vantrel.Utility;

/// <summary>A counting lock for one thread: <see cref="Locked"/> on the first raise, <see cref="Unlocked"/> when the count returns to zero.</summary>
public class Semaphore
{
    public event Action? Locked;

    public event Action? Unlocked;

    public int Value { get; private set; }

    public bool IsLocked => Value != 0;

    public bool IsUnlocked => Value == 0;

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
            Exceptions.Throw(new InvalidOperationException("Semaphore exception: Value is 0 when trying to release"));
            return;
        }

        Value--;
        if (Value == 0)
            Unlocked?.Invoke();
    }
}
