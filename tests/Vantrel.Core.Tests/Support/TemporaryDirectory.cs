/*
 * Creates a uniquely named directory under the system's temp path and points the static
 * application paths into it, then deletes the whole tree on Dispose. Users running at the same
 * time would overwrite each other's paths.
 */
namespace Vantrel.Tests.Support;

/// <summary>A fresh directory that the SDK's cached application paths point into for one test.</summary>
internal sealed class TemporaryDirectory : IDisposable
{
    public TemporaryDirectory()
    {
        Root = Path.Combine(Path.GetTempPath(), "vantrel-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Application.PersistentDataPath = Path.Combine(Root, "persistent");
        Application.TemporaryCachePath = Path.Combine(Root, "cache");
        Application.DataPath = Path.Combine(Root, "data");
        // The cache directory is only named, so code that writes there has to create it.
        Directory.CreateDirectory(Application.PersistentDataPath);
        Directory.CreateDirectory(Application.DataPath);
    }

    public string Root { get; }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
