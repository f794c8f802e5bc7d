using System.Text.Json.Nodes;
using Engine.Logging;

namespace Platform.Device;

/// <summary>
/// Appends one JSON object per line to a file of the data directory. At <see cref="MaximumBytes"/> the file
/// rolls over: it becomes "name.1.jsonl" (replacing an older one) and a new file starts. Thread-safe.
/// </summary>
public sealed class JsonLinesRecorder
{
    public const long DefaultMaximumBytes = 1024 * 1024;

    private readonly Lock _gate = new();
    private readonly Func<DateTime> _now;
    private bool _failureReported;

    internal JsonLinesRecorder(string path, Func<DateTime> now, long maximumBytes = DefaultMaximumBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maximumBytes);
        Path = path;
        _now = now;
        MaximumBytes = maximumBytes;
    }

    public string Path { get; }

    public string RolledPath => System.IO.Path.ChangeExtension(Path, null) + ".1" + System.IO.Path.GetExtension(Path);

    public long MaximumBytes { get; }

    /// <summary>Writes the record with a "time" field first.</summary>
    public void Append(JsonObject record)
    {
        var line = new JsonObject { ["time"] = _now().ToString("O", System.Globalization.CultureInfo.InvariantCulture) };
        foreach (var (key, value) in record.ToArray())
        {
            record.Remove(key);
            line[key] = value;
        }
        var text = line.ToJsonString() + "\n";
        lock (_gate)
        {
            try
            {
                var existing = new FileInfo(Path);
                if (existing.Exists && existing.Length > 0 && existing.Length + text.Length > MaximumBytes)
                    File.Move(Path, RolledPath, overwrite: true);
                File.AppendAllText(Path, text);
                _failureReported = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (_failureReported) return;
                _failureReported = true;
                Debug.LogWarning($"{System.IO.Path.GetFileName(Path)} could not be written: {e.Message}");
            }
        }
    }

    /// <summary>Writes a call record: "call" with the call's name, then the details in their order.</summary>
    public void AppendCall(string call, JsonObject? details = null)
    {
        var record = new JsonObject { ["call"] = call };
        if (details is not null)
            foreach (var (key, value) in details.ToArray())
            {
                details.Remove(key);
                record[key] = value;
            }
        Append(record);
    }

    /// <summary>What a record says of an id, key or token: whether one was given, never the value.</summary>
    public static string Withheld(string? secret) => string.IsNullOrEmpty(secret) ? "(none)" : "(set)";

    /// <summary>The records of the current file, oldest first.</summary>
    public IReadOnlyList<JsonObject> ReadAll()
    {
        lock (_gate)
        {
            if (!File.Exists(Path)) return [];
            return File.ReadAllLines(Path).Where(l => l.Length > 0).Select(l => JsonNode.Parse(l)!.AsObject()).ToArray();
        }
    }
}
