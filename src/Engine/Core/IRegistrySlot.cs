namespace Engine;

/// <summary>A component that knows its place in a registry list, so that leaving it is a swap with the last entry.</summary>
internal interface IRegistrySlot
{
    /// <summary>Index in the registry list, or -1 when not in it.</summary>
    int RegistrySlot { get; set; }
}
