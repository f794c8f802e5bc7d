/*
 * Caches the text of one entry and tracks when it is stale. The setters change the entry or a
 * parameter and call MarkDirty, which updates at once, or leaves the work to EndBatchEdit or the
 * next read of Value while a batch is open.
 */
namespace Vantrel.Localization;

/// <summary>
/// A text with parameters that updates its value when changed; edits between <see cref="BeginBatchEdit"/> and
/// <see cref="EndBatchEdit"/> update it once. This build has no localization service, so keys stand untranslated.
/// </summary>
[Serializable]
public class LocalizedText
{
    /// <summary>
    /// Changing this entry directly does not mark the text dirty; the setters do.
    /// </summary>
    public LocalizedEntry localizedEntry = new();
    public List<LocalizedEntry> localizedTextParams = [];
    public bool isDirty = true;
    public string value = "";

    private readonly Utility.Semaphore batchEditingSemaphore = new();

    public event Action? BecameDirty;

    public event Action? ValueUpdated;

    public string Value
    {
        // Reading may itself raise ValueUpdated. A read inside a batch also clears isDirty, so
        // EndBatchEdit updates again only after another edit.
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

        // Fills gaps with empty key entries: index 2 on an empty list adds three, and the last
        // receives the value.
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
        // Raised for each edit, even inside a batch, and before the value is refreshed.
        BecameDirty?.Invoke();
        if (batchEditingSemaphore.IsUnlocked)
            UpdateValue();
    }

    private void UpdateValue()
    {
        value = localizedEntry.Value;
        // Cleared before the event, so a handler that reads Value gets the new text without
        // starting another update.
        isDirty = false;
        ValueUpdated?.Invoke();
    }
}
