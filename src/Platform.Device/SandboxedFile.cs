using System.Diagnostics.CodeAnalysis;

namespace Platform.Device;

/// <summary>
/// Files the app hands to the device's views by path or "file://" URI. Like a web view confined to the app's own
/// storage, the device reads only files inside its data directory and only up to a size it is told.
/// </summary>
internal static class SandboxedFile
{
    /// <summary>The full local path of <paramref name="pathOrUri"/> when it names a file inside <paramref name="directory"/>.</summary>
    public static bool TryResolve(string? pathOrUri, string directory, [NotNullWhen(true)] out string? path, [NotNullWhen(false)] out string? problem)
    {
        path = null;
        if (string.IsNullOrWhiteSpace(pathOrUri))
        {
            problem = "no file was named";
            return false;
        }
        string local;
        if (pathOrUri.Contains("://", StringComparison.Ordinal))
        {
            if (!Uri.TryCreate(pathOrUri, UriKind.Absolute, out var uri) || !uri.IsFile)
            {
                problem = $"\"{pathOrUri}\" is not a local file";
                return false;
            }
            local = uri.LocalPath;
        }
        else
        {
            local = pathOrUri;
        }
        string full;
        try
        {
            full = Path.GetFullPath(local);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"\"{pathOrUri}\" is not a file path: {e.Message}";
            return false;
        }
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory)) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            problem = $"\"{full}\" is outside the data directory";
            return false;
        }
        path = full;
        problem = null;
        return true;
    }

    /// <summary>The bytes of a file inside <paramref name="directory"/> of at most <paramref name="maximumBytes"/>.</summary>
    public static bool TryRead(string? pathOrUri, string directory, int maximumBytes, [NotNullWhen(true)] out byte[]? bytes, [NotNullWhen(false)] out string? problem)
    {
        bytes = null;
        if (!TryResolve(pathOrUri, directory, out var path, out problem)) return false;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (file.Length > maximumBytes)
            {
                problem = $"\"{path}\" is larger than {maximumBytes} bytes";
                return false;
            }
            var read = new byte[file.Length];
            file.ReadExactly(read);
            bytes = read;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"\"{path}\" cannot be read: {e.Message}";
            return false;
        }
    }
}
