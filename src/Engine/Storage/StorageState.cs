namespace Engine.Storage;

/// <summary>The key-value store one engine context has open.</summary>
internal sealed class StorageState
{
    public readonly Lock Gate = new();
    public KeyValueStore? Store;
}
