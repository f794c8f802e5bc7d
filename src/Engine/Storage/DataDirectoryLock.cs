namespace Engine.Storage;

/// <summary>
/// One running copy per data directory: an exclusive operating-system lock on a file in it, held until disposed.
/// The system drops it when the process ends in any way, so a killed copy never leaves the directory locked.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream _file;

    private DataDirectoryLock(string path, FileStream file)
    {
        FilePath = path;
        _file = file;
    }

    public string FilePath { get; }

    /// <summary>Takes the lock on <paramref name="directory"/>, creating it; throws <see cref="DataDirectoryInUseException"/> while another holder has it.</summary>
    public static DataDirectoryLock Acquire(string directory)
    {
        Directory.CreateDirectory(directory);
        var path = Path.Combine(Path.GetFullPath(directory), FileName);
        try
        {
            return new DataDirectoryLock(path, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException && File.Exists(path))
        {
            throw new DataDirectoryInUseException($"Another copy is already running on the data directory \"{Path.GetDirectoryName(path)}\".", e);
        }
    }

    public void Dispose() => _file.Dispose();
}
