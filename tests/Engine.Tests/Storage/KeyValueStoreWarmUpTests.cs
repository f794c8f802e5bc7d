/*
 * Checks that KeyValueStoreWarmUp.Run does not touch a store that is already open, by comparing
 * the directory's files before and after and then the store's keys and unsaved flag.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class KeyValueStoreWarmUpTests : IDisposable
{
    private readonly DirectoryInfo _directory = Directory.CreateTempSubdirectory("engine-prefs-warm-up-");

    public void Dispose() => _directory.Delete(recursive: true);

    [Fact]
    public void The_warm_up_leaves_an_open_store_and_its_files_as_they_were()
    {
        using var store = KeyValueStore.Open(_directory.FullName);
        store.SetString("name", "kept");
        Assert.True(store.Save());
        var before = Snapshot();

        KeyValueStoreWarmUp.Run();

        Assert.Equal(before, Snapshot());
        Assert.Equal(["name"], store.Keys);
        Assert.False(store.HasUnsavedChanges);
    }

    /// <summary>
    /// Each file becomes its name plus its content in hex, sorted ordinally, so the comparison
    /// catches a changed byte or an added file whatever order the listing has.
    /// </summary>
    private string[] Snapshot() => _directory.GetFiles("*", SearchOption.AllDirectories)
        .Select(file => $"{file.Name} {Convert.ToHexString(File.ReadAllBytes(file.FullName))}")
        .Order(StringComparer.Ordinal).ToArray();
}
