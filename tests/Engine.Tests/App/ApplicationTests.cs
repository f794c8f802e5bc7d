/*
 * Checks the process-wide state behind Application, Debug and Resources: configured paths and
 * identity, the quit notification, and asset lookup. Each test calls Application.Configure on its
 * own temporary directory before using anything else. Since that state is static and outlives a
 * test instance, Dispose closes the log and clears the registered resources.
 */
using Engine.App;
using Engine.Logging;

namespace Engine.Tests.App;

public sealed class ApplicationTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("engine-app-");

    public void Dispose()
    {
        // The log file may lie under _root, and an open file can block the recursive delete on
        // some systems, so it is closed first.
        Debug.CloseLogFile();
        Resources.Clear();
        _root.Delete(recursive: true);
    }

    [Fact]
    public void ConfigureSetsPathsIdentityAndOpensLogFile()
    {
        var data = Path.Combine(_root.FullName, "data");
        var install = Path.Combine(_root.FullName, "install");
        Application.Configure(data, identifier: "com.test.app", version: "2.3.4", isBatchMode: true, dataPath: install);
        Debug.Log("configured");

        Assert.Equal(data, Application.PersistentDataPath);
        Assert.True(Directory.Exists(Application.TemporaryCachePath));
        Assert.Equal(Path.Combine(install, "StreamingAssets"), Application.StreamingAssetsPath);
        Assert.Equal(("com.test.app", "2.3.4", true, RuntimePlatform.Android), (Application.Identifier, Application.Version, Application.IsBatchMode, Application.Platform));
        Assert.Equal(Path.Combine(data, Application.LogFileName), Debug.LogFilePath);
        // The log is still open here, so the line must have reached the file without waiting for a
        // close.
        Assert.Contains("configured", File.ReadAllText(Debug.LogFilePath!));
    }

    [Fact]
    public void QuittingIsRaisedOnceAfterQuit()
    {
        Application.Configure(_root.FullName, writeLogFile: false);
        var raised = 0;
        Action onQuit = () => raised++;
        Application.Quitting += onQuit;
        try
        {
            Application.Quit(3);
            Assert.True(Application.IsQuitRequested);
            Assert.Equal(3, Application.ExitCode);
            Application.NotifyQuitting();
            // The repeated notification must not raise the event again, so the count stays at 1.
            Application.NotifyQuitting();
            Assert.Equal(1, raised);
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test.
            Application.Quitting -= onQuit;
            Application.Configure(_root.FullName, writeLogFile: false);
        }
    }

    [Fact]
    public void ResourcesComeFromRegistryFirstThenFilesWithoutExtension()
    {
        var install = Path.Combine(_root.FullName, "install");
        Directory.CreateDirectory(Path.Combine(install, Resources.FolderName, "Config"));
        File.WriteAllText(Path.Combine(install, Resources.FolderName, "Config", "settings.json"), "{\"a\":1}");
        Application.Configure(_root.FullName, dataPath: install, writeLogFile: false);
        Resources.Register("Prefabs/Coin", "coin-asset");

        Assert.Equal("coin-asset", Resources.Load<string>("Prefabs/Coin"));
        Assert.Equal("{\"a\":1}", Resources.Load<string>("Config/settings"));
        // The JSON text is seven ASCII characters, and WriteAllText adds no byte order mark, hence
        // 7 bytes.
        Assert.Equal(7, Resources.Load<byte[]>("Config/settings")!.Length);
        Assert.Null(Resources.Load<string>("Config/missing"));
        // The asset exists but is a string, so asking for another type gives null instead of a
        // cast error.
        Assert.Null(Resources.Load<Uri>("Prefabs/Coin"));
    }
}
