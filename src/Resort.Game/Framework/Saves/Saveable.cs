using Resort.Game.Framework.Startup;

namespace Resort.Game.Framework.Saves;

/// <summary>A typed value under one save key: read from the store once and cached, written through on every change.</summary>
public sealed class Saveable<T>
{
    public const bool IS_AUTOSAVED = true;
    public const bool IS_SAVED_ON_EXIT = false;

    private T _value = default!;
    private readonly T _defaultValue;
    private bool _isValueGet;
    private readonly Action? _customGetAction;
    private readonly Action? _customSetAction;
    private readonly string _id;

    public Saveable(string id, T defaultValue, Action? customGetAction = null, Action? customSetAction = null)
    {
        _id = id;
        _defaultValue = defaultValue;
        _customGetAction = customGetAction;
        _customSetAction = customSetAction;
        GameService.OnApplicationExit += OnApplicationExit;
    }

    public string Id => _id;

    public T Value
    {
        get
        {
            if (!_isValueGet)
            {
                _value = SaveService.Get(_id, _defaultValue);
                _isValueGet = true;
            }
            _customGetAction?.Invoke();
            return _value;
        }
        set
        {
            _value = value;
            SaveService.Set(_id, value);
            _customSetAction?.Invoke();
        }
    }

    /// <summary>Writes <paramref name="savedValue"/> under the key without touching the cache.</summary>
    public void Save(T savedValue) => SaveService.Set(_id, savedValue);

    /// <summary>The next read goes to the store again.</summary>
    public void Reset() => _isValueGet = false;

    private void OnApplicationExit()
    {
        _isValueGet = false;
        GameService.OnApplicationExit -= OnApplicationExit;
    }
}
