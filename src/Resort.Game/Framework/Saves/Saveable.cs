using Resort.Game.Framework.Startup;

namespace Resort.Game.Framework.Saves;

/// <summary>A typed value under one save key: read from the store once and cached, written through on every change.</summary>
public sealed class Saveable<T>
{
    public const bool IS_AUTOSAVED = true;
    public const bool IS_SAVED_ON_EXIT = false;

    private T value = default!;
    private readonly T defaultValue;
    private bool isValueGet;
    private readonly Action? customGetAction;
    private readonly Action? customSetAction;
    private readonly string id;

    public Saveable(string id, T defaultValue, Action? customGetAction = null, Action? customSetAction = null)
    {
        this.id = id;
        this.defaultValue = defaultValue;
        this.customGetAction = customGetAction;
        this.customSetAction = customSetAction;
        GameService.OnApplicationExit += OnApplicationExit;
    }

    public string Id => id;

    public T Value
    {
        get
        {
            if (!isValueGet)
            {
                value = SaveService.Get(id, defaultValue);
                isValueGet = true;
            }
            customGetAction?.Invoke();
            return value;
        }
        set
        {
            this.value = value;
            SaveService.Set(id, value);
            customSetAction?.Invoke();
        }
    }

    /// <summary>Writes <paramref name="savedValue"/> under the key without touching the cache.</summary>
    public void Save(T savedValue) => SaveService.Set(id, savedValue);

    /// <summary>The next read goes to the store again.</summary>
    public void Reset() => isValueGet = false;

    private void OnApplicationExit()
    {
        isValueGet = false;
        GameService.OnApplicationExit -= OnApplicationExit;
    }
}
