namespace Engine;

/// <summary>Adds to and removes from a registry list in constant time, in no particular order.</summary>
internal static class RegistrySlots
{
    public static void Add<T>(List<T> registry, T item) where T : class, IRegistrySlot
    {
        if (item.RegistrySlot >= 0) return;
        item.RegistrySlot = registry.Count;
        registry.Add(item);
    }

    public static void Remove<T>(List<T> registry, T item) where T : class, IRegistrySlot
    {
        var slot = item.RegistrySlot;
        if (slot < 0) return;
        var last = registry[^1];
        registry[slot] = last;
        last.RegistrySlot = slot;
        registry.RemoveAt(registry.Count - 1);
        item.RegistrySlot = -1;
    }
}
