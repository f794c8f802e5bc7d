using System.Numerics;

namespace Engine.Physics;

/// <summary>World settings and queries: overlaps and rays against every live collider, filtered by layer.</summary>
public static class Physics
{
    public const int AllLayers = -1;

    /// <summary>Every layer except "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public static Vector3 Gravity
    {
        get => EngineContext.Current.Physics.Gravity;
        set => EngineContext.Current.Physics.Gravity = value;
    }

    /// <summary>Free bodies never sink below this height while <see cref="HasGroundPlane"/> is on.</summary>
    public static float GroundHeight
    {
        get => EngineContext.Current.Physics.GroundHeight;
        set => EngineContext.Current.Physics.GroundHeight = value;
    }

    public static bool HasGroundPlane
    {
        get => EngineContext.Current.Physics.HasGroundPlane;
        set => EngineContext.Current.Physics.HasGroundPlane = value;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with colliders touching the sphere, solid ones before triggers and each
    /// nearest first by their transforms' positions (so a short buffer keeps the nearest bodies); returns how many,
    /// at most its length.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        TriggerInteraction triggers = TriggerInteraction.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        return PhysicsWorld.OverlapShape(WorldShape.Sphere(center, radius), results, layerMask, triggers);
    }

    /// <summary>Fills <paramref name="results"/> with colliders touching the box, nearest first as <see cref="OverlapSphere"/>; returns how many, at most its length.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Collider[] results,
        int layerMask = AllLayers, TriggerInteraction triggers = TriggerInteraction.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        return PhysicsWorld.OverlapShape(WorldShape.Box(center, orientation, halfExtents), results, layerMask, triggers);
    }

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers,
        TriggerInteraction triggers = TriggerInteraction.Collide) =>
        PhysicsWorld.AnyOverlap(WorldShape.Sphere(center, radius), layerMask, triggers);

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.Collide) =>
        PhysicsWorld.Raycast(ray, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        TriggerInteraction triggers = TriggerInteraction.Collide) =>
        PhysicsWorld.Raycast(ray, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.Collide) =>
        PhysicsWorld.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider the ray enters, nearest first, as many as <paramref name="results"/> holds.</summary>
    public static int RaycastAll(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        return PhysicsWorld.RaycastAll(ray, results, maxDistance, layerMask, triggers);
    }

    /// <summary>Applies transform changes to the grid now; queries do this on their own.</summary>
    public static void SyncTransforms() => PhysicsWorld.Sync();
}
