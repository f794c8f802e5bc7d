/*
 * Holds plain data with no logic; PhysicsWorld reads and changes it through the current engine
 * context.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>The physics world of one engine context: colliders, bodies, their grid, trigger pairs and settings.</summary>
internal sealed class PhysicsState
{
    public readonly List<Collider> Colliders = new();
    public readonly List<Rigidbody> Bodies = new();
    public readonly SpatialGrid Grid = new();
    public readonly TriggerTracker Triggers = new();
    public readonly List<Collider> Scratch = new();
    public readonly List<RaycastHit> HitScratch = new();
    /// <summary>
    /// Sort keys that run parallel to the caller's buffer in OverlapShape, which grows them for a
    /// longer buffer.
    /// </summary>
    public float[] OverlapKeys = new float[8];
    public readonly string[] LayerNames = LayerMask.CreateDefaultNames();
    public int NextId;
    public int Stamp;
    /// <summary>
    /// Raised on body registration, unregistration and removal.
    /// </summary>
    public int BodyVersion;
    public Vector3 Gravity = new(0f, -9.81f, 0f);
    public float GroundHeight;
    public bool HasGroundPlane = true;
}
