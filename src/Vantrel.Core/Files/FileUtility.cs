using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Vantrel.Utility;

/// <summary>
/// File access relative to the application's standard directories. Package assets (<see cref="TargetDirectory.StreamingAssets"/>)
/// are read-only. Reads only the cached paths of <see cref="Application"/>, so it works on any thread.
/// </summary>
public static class FileUtility
{
    private const string StreamingAssetsFormat = "jar:file://{0}!/assets";
    private const int HResultWin32Facility = unchecked((int)0x80070000);
    private const int ErrnoNoSpace = 28;
    private const int ErrnoQuotaExceeded = 122;
    private const int ErrnoWouldBlock = 11;

    public static string GetGlobalPathToFile(string relativeFilePath, TargetDirectory targetDirectory) => targetDirectory switch
    {
        TargetDirectory.Global => relativeFilePath,
        TargetDirectory.DataPath => Path.Combine(Application.DataPath, relativeFilePath),
        TargetDirectory.PersistentDataPath => Path.Combine(Application.PersistentDataPath, relativeFilePath),
        TargetDirectory.Cache => Path.Combine(Application.TemporaryCachePath, relativeFilePath),
        TargetDirectory.StreamingAssets => Path.Combine(string.Format(CultureInfo.InvariantCulture, StreamingAssetsFormat, Application.DataPath), relativeFilePath),
        _ => throw new ArgumentOutOfRangeException(nameof(targetDirectory)),
    };

    /// <summary>
    /// For a relative path made of outside text (identifiers, URL segments, configured paths): true when it
    /// stays under <paramref name="directory"/>. A rooted path or a ".." that climbs out is refused with an error.
    /// </summary>
    public static bool TryGetContainedPath(string directory, string relativePath, [NotNullWhen(true)] out string? fullPath)
    {
        fullPath = null;
        if (!IsContained(directory, relativePath, out var combined))
        {
            Log.ErrorFormat("Refused path '{0}': it leaves the directory '{1}'.", relativePath, directory);
            return false;
        }

        fullPath = combined;
        return true;
    }

    /// <summary><see cref="TryGetContainedPath"/> under the directory of <paramref name="targetDirectory"/>; none when refused.</summary>
    public static string? GetContainedPathToFile(string relativeFilePath, TargetDirectory targetDirectory)
    {
        if (targetDirectory == TargetDirectory.StreamingAssets)
            return IsContained("/assets", relativeFilePath, out _) ? GetGlobalPathToFile(relativeFilePath, targetDirectory) : Refuse(relativeFilePath);
        var directory = GetGlobalPathToFile("", targetDirectory);
        return TryGetContainedPath(directory, relativeFilePath, out var fullPath) ? fullPath : null;
    }

    public static bool FileExists(string relativePath, TargetDirectory targetDirectory)
    {
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        if (targetDirectory != TargetDirectory.StreamingAssets)
            return File.Exists(path);
        return PackageAssets.Exists(path) || PackageAssets.Exists(PackageAssets.ToBasePackage(path));
    }

    public static bool DirectoryExists(string relativeDirectory, TargetDirectory targetDirectory) =>
        Directory.Exists(GetGlobalPathToFile(relativeDirectory, targetDirectory));

    /// <summary>The text, or none when missing or unreadable. Package assets come back with "\n" line ends.</summary>
    public static string? ReadTextFile(string relativePath, TargetDirectory targetDirectory)
    {
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        try
        {
            if (targetDirectory == TargetDirectory.StreamingAssets)
                return PackageAssets.ReadLines(ExistingPackagePath(path));
            return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && HandleIoException(e))
        {
            return null;
        }
    }

    public static byte[]? ReadBinaryFile(string relativePath, TargetDirectory targetDirectory)
    {
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        try
        {
            if (targetDirectory == TargetDirectory.StreamingAssets)
                return PackageAssets.ReadBytes(ExistingPackagePath(path));
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (HandleIoException(e))
        {
            return null;
        }
    }

    /// <summary>Replaces the file with the text's UTF-8 bytes (no byte-order mark); true when written.</summary>
    public static bool WriteTextFile(string relativePath, string data, TargetDirectory targetDirectory) =>
        WriteBinaryFile(relativePath, Encoding.UTF8.GetBytes(data), targetDirectory);

    /// <summary>Replaces the file, creating its parent directory when missing; true when written.</summary>
    public static bool WriteBinaryFile(string relativePath, byte[] data, TargetDirectory targetDirectory)
    {
        if (!PrepareWrite(relativePath, targetDirectory, out var path))
            return false;
        try
        {
            File.WriteAllBytes(path, data);
            return true;
        }
        catch (Exception e) when (HandleIoException(e))
        {
            return ReportWriteFailure(e, path);
        }
    }

    /// <summary>
    /// Writes to a temporary file beside the target, flushes it to the disk and renames it over the target,
    /// so that the target holds either its old or its new content whenever the process stops.
    /// </summary>
    public static bool WriteTextFileAtomically(string relativePath, string data, TargetDirectory targetDirectory) =>
        WriteBinaryFileAtomically(relativePath, Encoding.UTF8.GetBytes(data), targetDirectory);

    /// <summary>The suffix of the copy an atomic write fills before it replaces the file.</summary>
    public const string TemporarySuffix = ".tmp";

    public static bool WriteBinaryFileAtomically(string relativePath, byte[] data, TargetDirectory targetDirectory)
    {
        if (!PrepareWrite(relativePath, targetDirectory, out var path))
            return false;
        var temporary = path + TemporarySuffix;
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                stream.Flush(true);
            }

            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            // Whatever failed, the half-written copy goes: left behind, it would sit beside the file for good.
            TryDelete(temporary);
            if (!HandleIoException(e))
                throw;
            return ReportWriteFailure(e, path);
        }
    }

    public static Task<bool> WriteTextFileAsync(string relativePath, string data, TargetDirectory targetDirectory, Action<bool>? callback) =>
        WriteBinaryFileAsync(relativePath, Encoding.UTF8.GetBytes(data), targetDirectory, callback);

    /// <summary>As <see cref="WriteBinaryFile"/> with one asynchronous write; <paramref name="callback"/> gets the outcome after the file is closed, on the thread that completed the write.</summary>
    public static async Task<bool> WriteBinaryFileAsync(string relativePath, byte[] data, TargetDirectory targetDirectory, Action<bool>? callback)
    {
        var written = false;
        if (PrepareWrite(relativePath, targetDirectory, out var path))
        {
            try
            {
                await using (var stream = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.None, 4096, useAsync: true))
                    await stream.WriteAsync(data).ConfigureAwait(false);
                written = true;
            }
            catch (Exception e) when (HandleIoException(e))
            {
                written = ReportWriteFailure(e, path);
            }
        }

        callback?.Invoke(written);
        return written;
    }

    public static bool DeleteFile(string relativePath, TargetDirectory targetDirectory)
    {
        if (RefuseStreamingAssetsChange(targetDirectory))
            return false;
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        try
        {
            if (!File.Exists(path))
                return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && HandleIoException(e))
        {
            return false;
        }
    }

    /// <summary>Moves within one target directory; refuses an occupied destination. True when moved.</summary>
    public static bool MoveFile(string oldRelativePath, string newRelativePath, TargetDirectory targetDirectory)
    {
        if (RefuseStreamingAssetsChange(targetDirectory))
            return false;
        var source = GetGlobalPathToFile(oldRelativePath, targetDirectory);
        var destination = GetGlobalPathToFile(newRelativePath, targetDirectory);
        try
        {
            if (!File.Exists(source))
                return false;
            if (File.Exists(destination))
            {
                Log.Error("Cannot move file to the occupied path.");
                return false;
            }

            var parent = Path.GetDirectoryName(destination);
            if (string.IsNullOrEmpty(parent))
            {
                Log.Error("Can't get parent directory of target path " + destination);
                return false;
            }

            Directory.CreateDirectory(parent);
            File.Move(source, destination);
            return true;
        }
        catch (Exception e) when (HandleIoException(e))
        {
            return false;
        }
    }

    public static void CreateDirectory(string relativePath, TargetDirectory targetDirectory)
    {
        if (RefuseStreamingAssetsChange(targetDirectory))
            return;
        try
        {
            Directory.CreateDirectory(GetGlobalPathToFile(relativePath, targetDirectory));
        }
        catch (Exception e) when (HandleIoException(e))
        {
            // Swallowed by the file policy: the directory stays as it was.
        }
    }

    public static void DeleteDirectory(string relativePath, TargetDirectory targetDirectory)
    {
        if (RefuseStreamingAssetsChange(targetDirectory))
            return;
        var path = GetGlobalPathToFile(relativePath, targetDirectory);
        try
        {
            if (Directory.Exists(path))
                Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (HandleIoException(e))
        {
            // Swallowed by the file policy: the directory stays as it was.
        }
    }

    /// <summary>Joins the non-empty parts with "/", adding one only where a part does not already end in it.</summary>
    public static string CombinePath(params string?[] paths)
    {
        var parts = paths.Where(p => !string.IsNullOrEmpty(p)).ToArray();
        var builder = new StringBuilder();
        for (var i = 0; i < parts.Length; i++)
        {
            builder.Append(parts[i]);
            if (i < parts.Length - 1 && !parts[i]!.EndsWith('/'))
                builder.Append('/');
        }

        return builder.ToString();
    }

    public static string FixPathFileProtocol(string filePath) => filePath.Contains("://", StringComparison.Ordinal) ? filePath : "file://" + filePath;

    public static int GetHResultFromErrorCode(int code) => code | HResultWin32Facility;

    public static int GetErrorCodeFromHresult(int hResult) => hResult ^ HResultWin32Facility;

    /// <summary>True when the failure is one the file operations swallow: missing paths, denied access, sharing, out of memory, disk full.</summary>
    internal static bool HandleIoException(Exception exception) => exception switch
    {
        UnauthorizedAccessException or DirectoryNotFoundException or FileNotFoundException => true,
        IOException io => IsDiskFull(io) || IsSharingViolation(io) || GetErrorCodeFromHresult(io.HResult) is 0 or 5 or 14 or 32 or 39 or 112,
        _ => true,
    };

    /// <summary>A file another handle holds unshared: Unix reports the failed lock as EWOULDBLOCK, the raw code.</summary>
    internal static bool IsSharingViolation(IOException exception) =>
        GetErrorCodeFromHresult(exception.HResult) == 32 || (!OperatingSystem.IsWindows() && exception.HResult == ErrnoWouldBlock);

    /// <summary>Disk full or quota exceeded, as Windows (39, 112) and Unix (ENOSPC, EDQUOT as the raw code) report it.</summary>
    internal static bool IsDiskFull(IOException exception)
    {
        var code = GetErrorCodeFromHresult(exception.HResult);
        if (code is 39 or 112)
            return true;
        return !OperatingSystem.IsWindows() && exception.HResult is ErrnoNoSpace or ErrnoQuotaExceeded;
    }

    private static bool PrepareWrite(string relativePath, TargetDirectory targetDirectory, out string path)
    {
        path = "";
        if (targetDirectory == TargetDirectory.StreamingAssets)
        {
            Log.Error("You can't write to Streaming assets in runtime!");
            return false;
        }

        path = GetGlobalPathToFile(relativePath, targetDirectory);
        var parent = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(parent))
        {
            Log.Error("Can't get parent directory of target path " + path);
            return false;
        }

        try
        {
            Directory.CreateDirectory(parent);
            return true;
        }
        catch (Exception e) when (HandleIoException(e))
        {
            return ReportWriteFailure(e, path);
        }
    }

    // A swallowed write failure still answers false, and says why.
    private static bool ReportWriteFailure(Exception exception, string path)
    {
        var reason = exception is IOException io && IsDiskFull(io) ? "the disk is full" : exception.Message;
        Log.WarningFormat("Could not write file {0}: {1}", path, reason);
        return false;
    }

    private static bool RefuseStreamingAssetsChange(TargetDirectory targetDirectory)
    {
        if (targetDirectory != TargetDirectory.StreamingAssets)
            return false;
        Log.Error("You can't modify Streaming Assets in runtime!");
        return true;
    }

    private static string ExistingPackagePath(string path) => PackageAssets.Exists(path) ? path : PackageAssets.ToBasePackage(path);

    private static bool IsContained(string directory, string relativePath, out string fullPath)
    {
        fullPath = "";
        if (string.IsNullOrEmpty(relativePath) || Path.IsPathRooted(relativePath))
            return false;
        var root = Path.GetFullPath(directory);
        if (!Path.EndsInDirectorySeparator(root))
            root += Path.DirectorySeparatorChar;
        var combined = Path.GetFullPath(Path.Combine(root, relativePath));
        if (!combined.StartsWith(root, StringComparison.Ordinal) || combined.Length == root.Length)
            return false;
        fullPath = combined;
        return true;
    }

    private static string? Refuse(string relativePath)
    {
        Log.ErrorFormat("Refused path '{0}': it leaves the directory '{1}'.", relativePath, "assets");
        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next write replaces it.
        }
    }
}
