/*
 * Keeps one setting as text under a prefixed key: the Value setter saves it, the getter converts
 * it back, and a field holds the default or the last value seen.
 */
using System.Globalization;
using Engine.Logging;
using Engine.Storage;

namespace Vantrel.TesterGUI;

/// <summary>
/// A simpler stored value: read from the store on every get and written on every set, in the device's culture.
/// </summary>
public class PrefsParamPrefs<T>
{
    public const string KeyPrefix = "PrefsParam_";

    public readonly string key;

    public Action? onChanged;

    public T value;

    public PrefsParamPrefs(string key)
        : this(key, default!)
    {
    }

    public PrefsParamPrefs(string key, T defaultValue)
    {
        this.key = KeyPrefix + key;
        value = defaultValue;
    }

    public bool HasValue => Prefs.HasKey(key);

    public bool IsSet => HasValue;

    public T Value
    {
        get
        {
            // Without a stored entry the field is returned as it stands; text that does not
            // convert to T throws to the caller.
            if (Prefs.HasKey(key))
                value = (T)Convert.ChangeType(Prefs.GetString(key), typeof(T), CultureInfo.CurrentCulture);
            Debug.Log($"returning Value {value}");
            return value;
        }
        set
        {
            Debug.Log($"Writing {key} = {value}");
            this.value = value;
            Prefs.SetString(key, Convert.ToString(value, CultureInfo.CurrentCulture) ?? "");
            Prefs.Save();
            // Runs on every set, even when the new value equals the old.
            onChanged?.Invoke();
        }
    }
}
