/*
 * Resolves a jar URL to a readable stream and hands its content out as text, as bytes or as a
 * yes-or-no answer. Exists, ReadLines and ReadBytes go through Open, which splits the URL, rejects
 * entries that leave the package, then looks in a folder or a zip file. A null from Open means the
 * URL is not accepted or the entry is absent, and the two readers pass that null on. Whoever calls
 * Open must dispose the stream, which for a zip also closes the archive.
 */
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;

namespace Vantrel.Utility;

/// <summary>
/// Reads "jar:file://{package}!/{entry}" URLs from the application package: on the simulated device the
/// data path is the package, either unpacked as a folder or as a zip file.
/// </summary>
internal static partial class PackageAssets
{
    private const string JarPrefix = "jar:file://";
    private const string EntrySeparator = "!/";

    /// <summary>
    /// Matches the name standing directly between a slash and ".apk": "/app/split_a.apk" gives
    /// "split_a". A name holding a character outside the class, such as a hyphen, does not match
    /// and so is left as it is.
    /// </summary>
    [GeneratedRegex(@"(?<=\/)([A-Za-z0-9_\.]*)(?=\.apk)", RegexOptions.ExplicitCapture, matchTimeoutMilliseconds: 1000)]
    private static partial Regex PackageFileName();

    /// <summary>The same URL inside the base package of a split installation.</summary>
    public static string ToBasePackage(string url) => PackageFileName().Replace(url, "base", 1);

    public static bool Exists(string url)
    {
        try
        {
            using var stream = Open(url);
            if (stream is null)
                return false;
            using var reader = new StreamReader(stream, Encoding.UTF8);
            // Needs one readable character, so an empty entry counts as not existing.
            return reader.Read() >= 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return false;
        }
    }

    public static string? ReadLines(string url)
    {
        using var stream = Open(url);
        if (stream is null)
            return null;
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = new StringBuilder();
        // ReadLine drops the line break it finds, so "a\r\nb" comes back as "a\nb\n", with a break
        // after the last line too.
        while (reader.ReadLine() is { } line)
            text.Append(line).Append('\n');
        return text.ToString();
    }

    public static byte[]? ReadBytes(string url)
    {
        using var stream = Open(url);
        if (stream is null)
            return null;
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }

    private static Stream? Open(string url)
    {
        if (!url.StartsWith(JarPrefix, StringComparison.Ordinal))
            return null;
        var separator = url.IndexOf(EntrySeparator, JarPrefix.Length, StringComparison.Ordinal);
        if (separator < 0)
            return null;
        var package = url[JarPrefix.Length..separator];
        var entry = url[(separator + EntrySeparator.Length)..].Replace('\\', '/');
        if (!IsInsidePackage(entry))
            return null;

        if (Directory.Exists(package))
        {
            var file = Path.Combine(package, entry);
            return File.Exists(file) ? File.OpenRead(file) : null;
        }

        if (!File.Exists(package))
            return null;
        var archive = ZipFile.OpenRead(package);
        var zipEntry = archive.GetEntry(entry);
        if (zipEntry is null)
        {
            archive.Dispose();
            return null;
        }

        // The entry is read out of the open archive, so the archive must live as long as the
        // returned stream.
        return new ArchiveEntryStream(archive, zipEntry.Open());
    }

    // Entry names come from callers' text; no segment may climb above the package root.
    private static bool IsInsidePackage(string entry)
    {
        if (entry.Length == 0 || entry.StartsWith('/'))
            return false;
        // Depth below the root after each segment: "a/../../b" goes 1, 0, -1 and is refused, while
        // "a/.." ends at 0, the root itself, and is refused as well.
        var depth = 0;
        foreach (var segment in entry.Split('/'))
        {
            if (segment == "..")
                depth--;
            else if (segment.Length > 0 && segment != ".")
                depth++;
            if (depth < 0)
                return false;
        }

        return depth > 0;
    }

    private sealed class ArchiveEntryStream(ZipArchive archive, Stream inner) : Stream
    {
        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                // The entry stream goes first because it still reads from the archive.
                inner.Dispose();
                archive.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
