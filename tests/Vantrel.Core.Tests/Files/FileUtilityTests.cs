/*
 * Checks how FileUtility builds paths, reads, writes and moves files, and turns I/O trouble into
 * return values. Tests name files relative to a TargetDirectory and then check the returned bool
 * or null, the file content and the captured log. Expected failures such as a missing file, a full
 * disk, a locked file or a read-only target must not throw. Tests working under PersistentDataPath
 * hold a TemporaryDirectory for their whole length, and a LogCapture sees only messages written
 * after its creation.
 */
using System.IO.Compression;
using Engine.Logging;
using Vantrel.Tests.Support;
using Vantrel.Utility;

namespace Vantrel.Tests.Files;

public class FileUtilityTests
{
    [Theory]
    [InlineData(new[] { "a/", "", "b", "c" }, "a/b/c")]
    [InlineData(new[] { "a", "b/" }, "a/b/")]
    [InlineData(new[] { "", "x" }, "x")]
    [InlineData(new string[0], "")]
    public void CombinePathJoinsNonEmptyPartsWithOneSlash(string[] parts, string expected)
    {
        // Empty parts add no slash of their own, and "a/" followed by "b" gets only one. A slash
        // that ends the last part is kept, so "a", "b/" gives "a/b/".
        Assert.Equal(expected, FileUtility.CombinePath(parts));
    }

    [Theory]
    [InlineData("assets/icon.png", true)]
    [InlineData("a/../b.txt", true)]
    [InlineData("../escape.txt", false)]
    [InlineData("a/../../escape.txt", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    public void OutsideTextMayNotLeaveItsDirectory(string relativePath, bool contained)
    {
        using var directory = new TemporaryDirectory();
        using var capture = new LogCapture();
        // The path is judged after its dots are resolved: "a/../b.txt" ends up inside and is
        // accepted, while "a/../../escape.txt" climbs one level too far. Refused text gives null
        // and an error in the log, not an exception.
        var path = FileUtility.GetContainedPathToFile(relativePath, TargetDirectory.PersistentDataPath);
        Assert.Equal(contained, path is not null);
        if (contained)
            Assert.StartsWith(Application.PersistentDataPath + Path.DirectorySeparatorChar, path);
        else
            Assert.Contains(capture.Entries, e => e.Type == LogType.Error && e.Message.StartsWith($"Refused path '{relativePath}'", StringComparison.Ordinal));
    }

    [Fact]
    public void PathsResolveAgainstTheCachedDirectories()
    {
        using var directory = new TemporaryDirectory();
        Assert.Equal(Path.Combine(Application.PersistentDataPath, "x/y.json"), FileUtility.GetGlobalPathToFile("x/y.json", TargetDirectory.PersistentDataPath));
        Assert.Equal("x/y.json", FileUtility.GetGlobalPathToFile("x/y.json", TargetDirectory.Global));
        // Streaming assets live inside the application package, so their path is a jar URL into
        // its assets folder. Global paths, by contrast, pass through unchanged.
        Assert.Equal($"jar:file://{Application.DataPath}!/assets/a.txt", FileUtility.GetGlobalPathToFile("a.txt", TargetDirectory.StreamingAssets));
        Assert.Throws<ArgumentOutOfRangeException>(() => FileUtility.GetGlobalPathToFile("a", (TargetDirectory)9));
        // Only a path without a protocol gets the file prefix; a web address stays as it is.
        Assert.Equal("file:///data/x", FileUtility.FixPathFileProtocol("/data/x"));
        Assert.Equal("https://a/b", FileUtility.FixPathFileProtocol("https://a/b"));
    }

    [Fact]
    public async Task WritesReportTheirOutcomeAndReadsOfMissingFilesGiveNone()
    {
        using var directory = new TemporaryDirectory();
        Assert.Null(FileUtility.ReadTextFile("missing.txt", TargetDirectory.PersistentDataPath));
        // The folders deep/dir do not exist yet, so the write has to create them.
        Assert.True(FileUtility.WriteTextFile("deep/dir/file.txt", "héllo", TargetDirectory.PersistentDataPath));
        Assert.Equal("héllo", FileUtility.ReadTextFile("deep/dir/file.txt", TargetDirectory.PersistentDataPath));
        // The first byte is already the letter h (0x68), so no byte order mark is written, and é
        // takes the two UTF-8 bytes C3 A9.
        Assert.Equal([0x68, 0xC3, 0xA9], FileUtility.ReadBinaryFile("deep/dir/file.txt", TargetDirectory.PersistentDataPath)![..3]);

        Assert.True(await FileUtility.WriteTextFileAsync("deep/async.txt", "later", TargetDirectory.PersistentDataPath, null));
        Assert.Equal("later", FileUtility.ReadTextFile("deep/async.txt", TargetDirectory.PersistentDataPath));
        Assert.True(FileUtility.WriteTextFileAtomically("deep/dir/file.txt", "replaced", TargetDirectory.PersistentDataPath));
        Assert.Equal("replaced", FileUtility.ReadTextFile("deep/dir/file.txt", TargetDirectory.PersistentDataPath));
        // The atomic write goes through a neighbouring .tmp file, which must be gone once the
        // content has been replaced.
        Assert.False(File.Exists(FileUtility.GetGlobalPathToFile("deep/dir/file.txt.tmp", TargetDirectory.PersistentDataPath)));

        // Begun only here, so that the exact list below holds the two refusals and nothing from
        // the earlier calls.
        using var capture = new LogCapture();
        Assert.False(FileUtility.WriteTextFile("x.txt", "no", TargetDirectory.StreamingAssets));
        Assert.False(FileUtility.MoveFile("a", "b", TargetDirectory.StreamingAssets));
        Assert.Equal(["You can't write to Streaming assets in runtime!", "You can't modify Streaming Assets in runtime!"], capture.Messages);
    }

    [Fact]
    public async Task DiskFullIsSwallowedAndReportedAsAFailedWrite()
    {
        // On Linux, writing to /dev/full fails with "no space left", which gives a real full disk
        // error without filling a disk. The test therefore needs a system that has this device.
        Assert.False(FileUtility.WriteBinaryFile("/dev/full", new byte[64], TargetDirectory.Global));
        bool? reported = null;
        Assert.False(await FileUtility.WriteBinaryFileAsync("/dev/full", new byte[64], TargetDirectory.Global, written => reported = written));
        Assert.False(reported);
        // A full disk is recognised both by the plain code 28 and by an HResult built from 112;
        // code 5 is some other failure.
        Assert.True(FileUtility.IsDiskFull(new IOException("No space left on device", 28)));
        Assert.True(FileUtility.IsDiskFull(new IOException("disk full", FileUtility.GetHResultFromErrorCode(112))));
        Assert.False(FileUtility.IsDiskFull(new IOException("other", 5)));
        // True means the exception was handled and the caller may swallow it, as for a sharing
        // violation. False leaves it to the caller.
        Assert.True(FileUtility.HandleIoException(new IOException("sharing", FileUtility.GetHResultFromErrorCode(32))));
        Assert.False(FileUtility.HandleIoException(new IOException("bad handle", FileUtility.GetHResultFromErrorCode(6))));
    }

    [Fact]
    public void FileHeldUnsharedByAnotherHandleIsSwallowedAsASharingViolation()
    {
        using var directory = new TemporaryDirectory();
        Assert.True(FileUtility.WriteTextFile("held.txt", "old", TargetDirectory.PersistentDataPath));
        var path = FileUtility.GetGlobalPathToFile("held.txt", TargetDirectory.PersistentDataPath);
        // FileShare.None makes further attempts to open the file fail while this handle lives, so
        // the write returns false and both reads return null.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.False(FileUtility.WriteTextFile("held.txt", "new", TargetDirectory.PersistentDataPath));
            Assert.Null(FileUtility.ReadTextFile("held.txt", TargetDirectory.PersistentDataPath));
            Assert.Null(FileUtility.ReadBinaryFile("held.txt", TargetDirectory.PersistentDataPath));
        }

        // The failed write must not have emptied the file before it gave up.
        Assert.Equal("old", FileUtility.ReadTextFile("held.txt", TargetDirectory.PersistentDataPath));
    }

    [Fact]
    public void MoveRefusesAnOccupiedDestination()
    {
        using var directory = new TemporaryDirectory();
        FileUtility.WriteTextFile("a.txt", "a", TargetDirectory.PersistentDataPath);
        FileUtility.WriteTextFile("b.txt", "b", TargetDirectory.PersistentDataPath);
        using var capture = new LogCapture();
        Assert.False(FileUtility.MoveFile("a.txt", "b.txt", TargetDirectory.PersistentDataPath));
        Assert.Equal("Cannot move file to the occupied path.", Assert.Single(capture.Messages));
        // The refused move left a.txt in place, so it can be moved now, and the missing folder sub
        // is created on the way.
        Assert.True(FileUtility.MoveFile("a.txt", "sub/c.txt", TargetDirectory.PersistentDataPath));
        Assert.Equal("a", FileUtility.ReadTextFile("sub/c.txt", TargetDirectory.PersistentDataPath));
    }

    [Fact]
    public void PackageAssetsAreReadFromAFolderOrZipPackageAndTheBasePackageOfASplitInstall()
    {
        using var directory = new TemporaryDirectory();
        Directory.CreateDirectory(Path.Combine(Application.DataPath, "assets"));
        File.WriteAllText(Path.Combine(Application.DataPath, "assets", "text.txt"), "one\r\ntwo");
        Assert.True(FileUtility.FileExists("text.txt", TargetDirectory.StreamingAssets));
        // Text from the package is read line by line: "\r\n" becomes "\n", and the last line gets
        // a line end that the file did not have.
        Assert.Equal("one\ntwo\n", FileUtility.ReadTextFile("text.txt", TargetDirectory.StreamingAssets));
        Assert.False(FileUtility.FileExists("../outside.txt", TargetDirectory.StreamingAssets));

        var basePackage = Path.Combine(directory.Root, "base.apk");
        // The block closes the archive before it is read, because a zip's directory is written
        // only on disposal. The entry's writer is disposed first, since it is declared inside.
        using (var zip = ZipFile.Open(basePackage, ZipArchiveMode.Create))
        {
            using var writer = new StreamWriter(zip.CreateEntry("assets/config.json").Open());
            writer.Write("{}");
        }

        // No package with this name is created. The lookup has to move from the split package's
        // path to base.apk beside it.
        Application.DataPath = Path.Combine(directory.Root, "split_config.arm64.apk");
        Assert.True(FileUtility.FileExists("config.json", TargetDirectory.StreamingAssets));
        Assert.Equal("{}"u8.ToArray(), FileUtility.ReadBinaryFile("config.json", TargetDirectory.StreamingAssets));
        Assert.Null(FileUtility.ReadTextFile("absent.json", TargetDirectory.StreamingAssets));
    }
}
