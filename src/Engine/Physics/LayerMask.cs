/*
 * Packs a set of layers into one int and translates between layer numbers and names. The names
 * belong to the current EngineContext, not to the mask, so GetMask depends on the names set when
 * it is called.
 */
namespace Engine.Physics;

/// <summary>A set of layers (bit per layer 0..31) and the table of layer names.</summary>
public readonly record struct LayerMask(int Value)
{
    public const int LayerCount = 32;

    private static string[] Names => EngineContext.Current.Physics.LayerNames;

    public static LayerMask Everything => new(-1);

    public static LayerMask Nothing => new(0);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>
    /// The range check must come first: C# uses only the low five bits of an int shift count, so
    /// layer 32 would test layer 0.
    /// </summary>
    public bool Contains(int layer) => layer is >= 0 and < LayerCount && (Value & (1 << layer)) != 0;

    /// <summary>Mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            // Layers 2 and 4 give 4 | 16 = 20.
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string layerName)
    {
        // Unnamed layers hold an empty string, so without this check an empty name would match the
        // first of them.
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (var i = 0; i < LayerCount; i++)
            if (Names[i] == layerName) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < LayerCount ? Names[layer] : "";

    /// <summary>Names a layer; content calls this at start-up for its own layers.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer is < 0 or >= LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
        ArgumentNullException.ThrowIfNull(name);
        // Names stay unique so that a lookup has one answer; empty names may repeat, and a layer
        // may be given its own name again.
        for (var i = 0; i < LayerCount; i++)
            if (i != layer && name.Length > 0 && Names[i] == name)
                throw new ArgumentException($"Layer name '{name}' is already used by layer {i}.", nameof(name));
        Names[layer] = name;
    }

    internal static string[] CreateDefaultNames()
    {
        var names = new string[LayerCount];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }
}
