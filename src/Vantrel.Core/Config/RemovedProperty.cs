namespace Vantrel;

/// <summary>A leaf of a restoring patch standing for a key that did not exist before the patch it undoes.</summary>
internal sealed class RemovedProperty() : SmartProperty<string>("null");
