namespace Engine.Storage;

/// <summary>The store's file cannot serve at all (not a file, unreadable, read-only, or held by another process); nothing was changed.</summary>
public sealed class KeyValueStoreUnavailableException(string message, Exception? innerException = null)
    : IOException(message, innerException);
