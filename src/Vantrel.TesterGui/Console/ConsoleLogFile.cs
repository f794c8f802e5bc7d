using System.Globalization;
using System.Text;

namespace Vantrel.TesterGUI;

/// <summary>
/// One recording of the console in the data directory: UTF-8 text, one flushed line per write so the file is
/// complete up to the last line even if the app dies, and capped in size so a long session cannot fill the disk.
/// </summary>
public sealed class ConsoleLogFile : IDisposable
{
    public const string ClosedNormallyLine = "Log closed normally";
    public const string BufferedPrefix = "Log ";
    public const string PartialPrefix = "Partial ";
    public const string NameTimeFormat = "yy-MM-dd HH-mm-ss";
    public const string Extension = ".log";

    /// <summary>The largest recording written and the most of a file that replay reads.</summary>
    public const long SizeCap = 8L * 1024 * 1024;

    /// <summary>Recorded files kept in the data directory, the new one included.</summary>
    public const int KeptFiles = 20;

    private static readonly string[] RecordingPatterns =
        [BufferedPrefix + "??-??-?? ??-??-??*" + Extension, PartialPrefix + "??-??-?? ??-??-??*" + Extension];

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly string CapLine = string.Format(CultureInfo.InvariantCulture,
        "Log size limit of {0} bytes reached, recording stopped", SizeCap);

    private readonly long _cap;
    private StreamWriter? _writer;
    private long _bytes;

    private ConsoleLogFile(string path, StreamWriter writer, long cap)
    {
        Path = path;
        _writer = writer;
        _cap = cap;
    }

    public string Path { get; }

    public string FileName => System.IO.Path.GetFileName(Path);

    public bool IsOpen => _writer is { BaseStream.CanWrite: true };

    /// <summary>The file name a recording started at <paramref name="localTime"/> takes before any numbering.</summary>
    public static string BaseName(bool buffered, DateTime localTime) =>
        (buffered ? BufferedPrefix : PartialPrefix) + localTime.ToString(NameTimeFormat, CultureInfo.InvariantCulture);

    /// <summary>Opens a new file; one started in the same second as an existing one gets a numbered suffix.</summary>
    public static ConsoleLogFile Create(string directory, bool buffered, DateTime localTime, long cap = SizeCap)
    {
        var name = BaseName(buffered, localTime);
        for (var number = 1; ; number++)
        {
            var candidate = number == 1 ? name : string.Format(CultureInfo.InvariantCulture, "{0} ({1})", name, number);
            var path = directory + "/" + candidate + Extension;
            if (File.Exists(path))
                continue;
            var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            return new ConsoleLogFile(path, new StreamWriter(stream, Utf8) { AutoFlush = true }, cap);
        }
    }

    /// <summary>
    /// Removes the oldest recordings (top level only, by their own name patterns) so that <paramref name="keep"/>
    /// remain; returns the removed names. A file that cannot be removed stays.
    /// </summary>
    public static List<string> RemoveOldest(string directory, int keep)
    {
        var recordings = RecordingPatterns
            .SelectMany(pattern => Directory.EnumerateFiles(directory, pattern, SearchOption.TopDirectoryOnly))
            .Select(static path => new FileInfo(path))
            .Where(static file => (file.Attributes & FileAttributes.ReparsePoint) == 0)
            .OrderBy(static file => file.LastWriteTimeUtc)
            .ThenBy(static file => file.Name, StringComparer.Ordinal)
            .ToList();
        var removed = new List<string>();
        foreach (var file in recordings.Take(Math.Max(0, recordings.Count - keep)))
        {
            try
            {
                file.Delete();
                removed.Add(file.Name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.WarningFormat("[TesterGUI] Could not remove old console log {0}: {1}", file.Name, e.Message);
            }
        }

        return removed;
    }

    /// <summary>The file's lines, read up to <paramref name="cap"/> bytes; line breaks of any convention end a line.</summary>
    public static List<string> ReadLines(string path, long cap = SizeCap)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var length = (int)Math.Min(stream.Length, cap);
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        using var reader = new StringReader(Utf8.GetString(bytes));
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
            lines.Add(line);
        return lines;
    }

    /// <summary>Writes one line; skipped when the file no longer accepts writes. At the cap the file ends with a notice.</summary>
    public void WriteLine(string text)
    {
        if (!IsOpen)
            return;
        var size = Utf8.GetByteCount(text) + Utf8.GetByteCount(Environment.NewLine);
        if (_bytes + size > _cap - CapLineSize)
        {
            Write(CapLine);
            Close();
            return;
        }

        Write(text);
        _bytes += size;
    }

    /// <summary>Writes <paramref name="lastLine"/>, when given and the file is open, then closes the file.</summary>
    public void Close(string? lastLine = null)
    {
        if (lastLine is not null && IsOpen)
            Write(lastLine);
        _writer?.Dispose();
        _writer = null;
    }

    public void Dispose() => Close();

    private static long CapLineSize => Utf8.GetByteCount(CapLine) + Utf8.GetByteCount(Environment.NewLine) + ClosingLineSize;

    private static long ClosingLineSize => Utf8.GetByteCount(ClosedNormallyLine) + Utf8.GetByteCount(Environment.NewLine);

    private void Write(string text)
    {
        try
        {
            _writer!.WriteLine(text);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A file that stopped accepting writes is left as it is.
            _writer?.Dispose();
            _writer = null;
        }
    }
}
