using System.Globalization;
using Engine.Storage;

namespace Vantrel.TesterGUI;

/// <summary>
/// A control setting kept in the key-value store: read once at creation, served from memory, and written back as
/// invariant-culture text (flushed at once) whenever it changes, so every device reads it the same way.
/// </summary>
public class PrefsParam<T>
{
    public const string KeyPrefix = "TesterGuiPrefs_";

    public readonly string key;

    /// <summary>Runs after a changed value was saved.</summary>
    public Action? onChanged;

    public T lastValue;

    public PrefsParam(string prefsKey)
        : this(prefsKey, default!)
    {
    }

    public PrefsParam(string prefsKey, T defaultValue)
    {
        key = GetKey(prefsKey);
        lastValue = defaultValue;
        if (!Prefs.HasKey(key)) return;
        try
        {
            lastValue = ReadValue();
        }
        catch (Exception exception) when (exception is FormatException or InvalidCastException or OverflowException)
        {
            Log.Error($"[TesterGUI:PrefsParam] Failed to parse stored value for key {key}={Prefs.GetString(key)} with exception '{exception}'. This issue should be transient - will dissapear when new values are serialized");
        }
    }

    public T Value
    {
        get => lastValue;
        set
        {
            // A missing text is never taken as equal, so setting it always writes an entry.
            if (lastValue is not null && EqualityComparer<T>.Default.Equals(lastValue, value)) return;
            SaveValue(value);
            onChanged?.Invoke();
        }
    }

    public bool HasValue => Prefs.HasKey(key);

    public static string GetKey(string incomingKey) => KeyPrefix + incomingKey;

    public virtual void SaveValue(T newValue)
    {
        lastValue = newValue;
        Prefs.SetString(key, Convert.ToString(newValue, CultureInfo.InvariantCulture) ?? "");
        Prefs.Save();
    }

    /// <summary>Group separators are refused: a comma-decimal text written elsewhere must not read as a number ten times larger.</summary>
    public T ReadValue()
    {
        var text = Prefs.GetString(key);
        object value = typeof(T) == typeof(float) ? float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture)
            : typeof(T) == typeof(double) ? double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture)
            : typeof(T) == typeof(int) ? int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture)
            : Convert.ChangeType(text, typeof(T), CultureInfo.InvariantCulture);
        return (T)value;
    }
}
