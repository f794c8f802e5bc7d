/*
 * Prepares guest arrivals in two steps that must run in order. BuildSpawner creates the spawner
 * with its pools, boat and timings before the island exists; Link then gives that same spawner the
 * dock's construction site, the marker transforms and the walking path. The positions of both
 * routes are constants here, so the pier's geometry and these points have to be moved together.
 */
using System.Numerics;
using Engine;
using Engine.Splines;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Pools;
using Resort.Game.World.Construction;
using Resort.Game.World.Guests;

namespace Resort.Game.Content.Scenes;

/// <summary>The boat's way in from the sea, its stop at the pier and its way out, and the guests' path from the pier to the reception.</summary>
internal static class GuestArrival
{
    public static readonly Vector3 BoatSpawn = new(-45, 0, -34);
    /// <summary>
    /// The pier's deck is 3 wide around x 0, so its west edge is at -1.5 and the boat stops 2.1
    /// west of it, within the deck's z range of -31 to -19.
    /// </summary>
    public static readonly Vector3 BoatDock = new(-3.6f, 0, -28);
    public static readonly Vector3 BoatExit = new(-45, 0, -22);
    public static readonly Vector3 GuestSpawn = new(-1, 0, -28);
    /// <summary>
    /// The first point repeats GuestSpawn, so guests start on the path; move both together. The
    /// second, at z -19, lies on the landward end of the deck.
    /// </summary>
    public static readonly Vector3[] Path = [new(-1, 0, -28), new(0, 0, -19), new(1.5f, 0, -12), new(1, 0, -4), new(0, 0, 2), new(0, 0, 6.4f)];

    public static CustomerSpawner BuildSpawner()
    {
        var spawner = new GameObject("CustomerSpawner").AddComponent<CustomerSpawner>();
        spawner._customerPoolKeys = [PoolKey.CustomerMale, PoolKey.CustomerFemale];
        spawner._maxQueueLimit = 10;
        spawner.boatTemplate = GuestTemplates.CreateBoat();
        spawner._boatApproachDuration = 4f;
        spawner._dockWaitDuration = 1f;
        spawner._boatDepartDuration = 4f;
        spawner._firstBoatDelay = 2f;
        spawner._boatCycleInterval = 8f;
        spawner._firstBoatFocusDuration = 2.5f;
        return spawner;
    }

    public static void Link(CustomerSpawner spawner, Transform parent, ConstructionSite dock)
    {
        spawner.Dock = dock;
        spawner._spawnPoint = Point(parent, "GuestSpawnPoint", GuestSpawn);
        spawner._boatSpawnPoint = Point(parent, "BoatSpawnPoint", BoatSpawn);
        spawner._boatDockPoint = Point(parent, "BoatDockPoint", BoatDock);
        spawner._boatExitPoint = Point(parent, "BoatExitPoint", BoatExit);
        // Its points are world points: it stands at the origin, under no parent.
        var path = new GameObject("CustomerPath");
        var spline = path.AddComponent<SplinePath>();
        spline.SetPoints(Path);
        spawner.customerPathSpline = spline;
    }

    private static Transform Point(Transform parent, string name, Vector3 position)
    {
        var point = new GameObject(name);
        point.Transform.SetParent(parent, false);
        // Set after parenting, and as Position rather than LocalPosition, so the constants stay
        // world coordinates wherever the parent stands.
        point.Transform.Position = position;
        return point.Transform;
    }
}
