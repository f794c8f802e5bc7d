using Engine.App;
using Engine.Storage;

namespace Vantrel.TesterGUI;

/// <summary>
/// Empties the program's own data directory: every entry inside it, recursively, but never the directory itself,
/// its mark, its instance lock, the open key-value store's files or the log files at its top level. A link is
/// removed as a link; nothing outside the directory is touched. Failures are counted, never thrown.
/// </summary>
internal sealed class DataDirectoryCleaner
{
    private readonly List<string> _failed = [];

    private DataDirectoryCleaner(string directory) => Directory = directory;

    public string Directory { get; }

    /// <summary>Entries removed, directories and files alike.</summary>
    public int Removed { get; private set; }

    /// <summary>Entries that could not be removed, with the reason.</summary>
    public IReadOnlyList<string> Failed => _failed;

    /// <summary>False when the directory is missing or not marked as the program's own; nothing is removed then.</summary>
    public bool Refused { get; private set; }

    public static DataDirectoryCleaner Clear(string directory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        var cleaner = new DataDirectoryCleaner(Path.GetFullPath(directory));
        if (!IsOwnDirectory(cleaner.Directory))
        {
            cleaner.Refused = true;
            return cleaner;
        }

        foreach (var entry in Entries(cleaner.Directory))
        {
            if (!IsKept(entry))
                cleaner.Remove(entry);
        }

        return cleaner;
    }

    /// <summary>Whether <paramref name="directory"/> exists and is marked as the program's own: only then is it cleared.</summary>
    public static bool IsOwnDirectory(string directory) =>
        System.IO.Directory.Exists(directory) && DataDirectoryMark.IsMarked(directory);

    /// <summary>What clearing the program's own directory will remove and what it will keep, said before it starts.</summary>
    public static string DescribePlan(string directory) =>
        $"Deleting everything inside {Path.GetFullPath(directory)}, recursively, except the key-value store, the log files and the directory's mark and lock.";

    /// <summary>The result line: what was removed and what failed.</summary>
    public string Describe()
    {
        if (Refused)
            return $"Not clearing {Directory}: it is not this program's own data directory.";
        var text = $"Removed {Removed} entries inside {Directory}; kept the key-value store and the log files.";
        return _failed.Count == 0 ? text : text + $" {_failed.Count} could not be removed: " + string.Join("; ", _failed);
    }

    private static bool IsKept(FileSystemInfo entry)
    {
        if (entry is DirectoryInfo || entry.LinkTarget is not null)
            return false;
        var name = entry.Name;
        return name == DataDirectoryMark.FileName
            || name == DataDirectoryLock.FileName
            || name.StartsWith(KeyValueStore.DefaultFileName, StringComparison.Ordinal)
            || name.EndsWith(".log", StringComparison.OrdinalIgnoreCase);
    }

    private static FileSystemInfo[] Entries(string directory)
    {
        try
        {
            return new DirectoryInfo(directory).GetFileSystemInfos();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private void Remove(FileSystemInfo entry)
    {
        try
        {
            // A link goes as a link: its target may lie outside the directory.
            if (entry is DirectoryInfo directory && entry.LinkTarget is null)
            {
                foreach (var inner in Entries(directory.FullName))
                    Remove(inner);
                directory.Delete(recursive: false);
            }
            else if (entry is DirectoryInfo link)
            {
                link.Delete(recursive: false);
            }
            else
            {
                entry.Delete();
            }

            Removed++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed.Add(Path.GetRelativePath(Directory, entry.FullName) + ": " + e.Message);
        }
    }
}
