namespace Engine.Physics;

/// <summary>The cells a collider occupies in the spatial grid.</summary>
internal struct GridSlot
{
    public bool InGrid;
    public bool Oversized;
    public int MinX;
    public int MinZ;
    public int MaxX;
    public int MaxZ;
}
