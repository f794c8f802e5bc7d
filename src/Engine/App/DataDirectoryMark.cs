namespace Engine.App;

/// <summary>
/// Marks a data directory as this program's own: one the program created or found empty. Tools that empty a data
/// directory refuse one without the mark, so a directory given on the command line that holds other files is safe.
/// </summary>
public static class DataDirectoryMark
{
    public const string FileName = "data-directory.mark";

    /// <summary>Creates the directory when missing and marks it when it is new or empty; a directory with other content stays unmarked.</summary>
    public static void MarkIfNewOrEmpty(string directory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        if (Directory.Exists(directory) && Directory.EnumerateFileSystemEntries(directory).Any())
            return;
        Directory.CreateDirectory(directory);
        File.WriteAllText(Path.Combine(directory, FileName), "This directory was made for this program's data; its tools may empty it.\n");
    }

    public static bool IsMarked(string directory) =>
        !string.IsNullOrWhiteSpace(directory) && File.Exists(Path.Combine(directory, FileName));
}
