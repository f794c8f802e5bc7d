namespace Engine.Storage;

/// <summary>Another running copy holds the data directory's lock.</summary>
public sealed class DataDirectoryInUseException(string message, Exception innerException) : IOException(message, innerException);
