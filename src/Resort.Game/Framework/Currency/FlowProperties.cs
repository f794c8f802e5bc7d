using Engine;

namespace Resort.Game.Framework.Currency;

/// <summary>How a burst of coins flies into the money panel: from where, how many, how widely scattered (screen units).</summary>
public sealed record FlowProperties
{
    public Transform? startTransform { get; init; }

    public int flowCount { get; init; } = 10;

    public float radius { get; init; } = 150f;
}
