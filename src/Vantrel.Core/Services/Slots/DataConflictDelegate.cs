namespace Vantrel;

/// <summary>The data service's choice between a container's local and remote data: returns the data to keep.</summary>
public delegate PropertyTree DataConflictDelegate(string containerKey, PropertyTree localData, PropertyTree remoteData);
