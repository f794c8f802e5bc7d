namespace Engine.Storage;

/// <summary>The key-value store one engine context has open, and the lock it holds on their data directory.</summary>
internal sealed class StorageState
{
    public readonly Lock Gate = new();
    public KeyValueStore? Store;
    public DataDirectoryLock? DirectoryLock;
}
