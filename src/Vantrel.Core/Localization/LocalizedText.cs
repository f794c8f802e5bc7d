using System.Globalization;

namespace Vantrel.Localization;

/// <summary>
/// A text with parameters that updates its value when changed; edits between <see cref="BeginBatchEdit"/> and
/// <see cref="EndBatchEdit"/> update it once. Without a localization service a key stands untranslated.
/// </summary>
[Serializable]
public class LocalizedText
{
    public LocalizedEntry localizedEntry = new();
    public List<LocalizedEntry> localizedTextParams = [];
    public bool isDirty = true;
    public string value = "";

    private readonly Utility.Semaphore batchEditingSemaphore = new();

    public event Action? BecameDirty;

    public event Action? ValueUpdated;

    public string Value
    {
        get
        {
            if (isDirty)
                UpdateValue();
            return value;
        }
    }

    public void SetKey(string? key)
    {
        if (key is null)
            Log.Warning("Setting null reference as a key. Make sure this was intended!");
        localizedEntry.isValueLocalizedStringKey = true;
        localizedEntry.localizedStringKey = key ?? "";
        MarkDirty();
    }

    public void SetText(string? text)
    {
        if (text is null)
            Log.Warning("Setting null reference as a text. Make sure this was intended!");
        localizedEntry.isValueLocalizedStringKey = false;
        localizedEntry.rawString = text ?? "";
        MarkDirty();
    }

    public void SetParameterValue(int index, string value, bool isKey)
    {
        if (index < 0)
        {
            Exceptions.Throw(new ArgumentException("Index has to be greater than 0"));
            return;
        }

        while (localizedTextParams.Count <= index)
            localizedTextParams.Add(new LocalizedEntry { isValueLocalizedStringKey = true });
        var entry = localizedTextParams[index];
        entry.isValueLocalizedStringKey = isKey;
        if (isKey)
            entry.localizedStringKey = value;
        else
            entry.rawString = value;
        MarkDirty();
    }

    public void BeginBatchEdit() => batchEditingSemaphore.Raise();

    public void EndBatchEdit()
    {
        batchEditingSemaphore.Release();
        if (batchEditingSemaphore.IsUnlocked && isDirty)
            UpdateValue();
    }

    private void MarkDirty()
    {
        isDirty = true;
        BecameDirty?.Invoke();
        if (batchEditingSemaphore.IsUnlocked)
            UpdateValue();
    }

    private void UpdateValue()
    {
        value = Translate();
        isDirty = false;
        ValueUpdated?.Invoke();
    }

    private string Translate()
    {
        var localization = LocalizationLookup.Service;
        if (localization is null)
            return localizedEntry.Value;
        var isKey = localizedEntry.isValueLocalizedStringKey;
        if (localizedTextParams.Count == 0)
            return isKey ? localization.GetLocalizedString(localizedEntry.localizedStringKey) : localizedEntry.rawString;
        var parameters = new string[localizedTextParams.Count];
        for (var i = 0; i < parameters.Length; i++)
            parameters[i] = localizedTextParams[i].GetTranslatedString();
        if (isKey)
            return localization.GetLocalizedString(localizedEntry.localizedStringKey, parameters);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, localizedEntry.rawString, parameters);
        }
        catch (FormatException)
        {
            // Authored text with stray braces still shows, unformatted.
            Log.WarningFormat("Text \"{0}\" can't take its {1} parameters.", localizedEntry.rawString, parameters.Length);
            return localizedEntry.rawString;
        }
    }
}
