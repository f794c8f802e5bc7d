/*
 * Runs one endless coroutine, started in Start, that takes a single boat through its whole trip
 * before the next can begin: wait, check, sail in, drop guests, pause, sail out, remove. Each
 * nested routine is yielded, so its steps finish before the loop goes on. The boat comes from a
 * pool or a template, while guests come only from PoolService and are started on their path
 * through CustomerController. CustomerController.ActiveCount, set against _maxQueueLimit, decides
 * whether a boat sails and caps how many guests it drops. A saved flag keeps the camera focus on
 * the first boat from repeating in later sessions.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Splines;
using Engine.Storage;
using Resort.Game.Framework.Focus;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Utilities;
using Resort.Game.World.Construction;

namespace Resort.Game.World.Guests;

/// <summary>
/// Brings the guests: once the dock is built a boat sails in every few seconds, drops one to three guests (up to
/// the guest limit) who walk the customer path to the reception, and sails off again.
/// </summary>
public sealed class CustomerSpawner : BaseService<CustomerSpawner>
{
    public const float GuestSpacingSeconds = 0.25f;
    /// <summary>
    /// Compared with a squared length, so 0.0001 means a horizontal distance of 0.01 units.
    /// </summary>
    private const float TurnThreshold = 0.0001f;

    /// <summary>
    /// One key is drawn at random per guest; an empty list stops boats from sailing at all.
    /// </summary>
    public List<PoolKey> _customerPoolKeys = new();
    public Transform? _spawnPoint;
    public int _maxQueueLimit = 10;
    public int _customersPerBoatMin = 1;
    public int _customersPerBoatMax = 3;
    public SplinePath? customerPathSpline;
    public bool _useBoatPool;
    public PoolKey _boatPoolKey;
    public Template? boatTemplate;
    public Transform? _boatSpawnPoint;
    public Transform? _boatDockPoint;
    public Transform? _boatExitPoint;
    public float _boatApproachDuration = 3f;
    public float _dockWaitDuration = 1f;
    public float _boatDepartDuration = 3f;
    public ConstructionSite? Dock;
    public float _firstBoatDelay = 2f;
    public float _boatCycleInterval = 6f;
    public bool _rotateBoatAlongPath = true;
    public bool _focusOnFirstBoatSpawn = true;
    public float _firstBoatFocusDuration = 2.5f;
    public string _firstBoatFocusSaveKey = "FirstBoatFocusDone";

    private bool _firstBoatFocusPlayed;

    public SplinePath? CustomerPathSpline => customerPathSpline;

    /// <summary>The boat on the water now, or none.</summary>
    public GameObject? CurrentBoat { get; private set; }

    protected override void Start()
    {
        _firstBoatFocusPlayed = Prefs.GetInt(_firstBoatFocusSaveKey, 0) == 1;
        StartRoutine(BoatLoop());
    }

    private IEnumerator BoatLoop()
    {
        var isFirstBoatSpawned = false;
        while (true)
        {
            // The wait comes first so that every continue below passes a yield again; without it a
            // failed check would spin forever inside one frame. The short first delay stays in use
            // until a boat has really spawned. After that the interval counts from the previous
            // boat's removal, not from its arrival.
            yield return Helpers.GetWait(isFirstBoatSpawned ? _boatCycleInterval : _firstBoatDelay);
            if (_customerPoolKeys.Count == 0 || _spawnPoint is null || _boatSpawnPoint is null || _boatDockPoint is null || _boatExitPoint is null) continue;
            // Measured before the boat is created, so a full resort sees no boat; the same figure
            // limits the drop after docking.
            var capacityLeft = _maxQueueLimit - CustomerController.ActiveCount;
            if (capacityLeft <= 0) continue;
            if (Dock is null || !Dock.IsCompleted) continue;
            var boat = SpawnBoat();
            if (boat is null) continue;

            isFirstBoatSpawned = true;
            CurrentBoat = boat;
            boat.Transform.Position = _boatSpawnPoint.Position;
            FocusFirstBoat(boat.Transform);
            yield return MoveBoat(boat.Transform, _boatSpawnPoint.Position, _boatDockPoint.Position, _boatApproachDuration);
            // The + 1 lets _customersPerBoatMax itself be drawn, as the upper bound is exclusive.
            // With 9 of 10 guests active, capacityLeft is 1, so a draw of 3 is cut to 1.
            var count = Math.Clamp(Chance.Range(_customersPerBoatMin, _customersPerBoatMax + 1), 0, capacityLeft);
            for (var i = 0; i < count; i++) yield return SpawnGuestAtDock();
            if (_dockWaitDuration > 0f) yield return Helpers.GetWait(_dockWaitDuration);
            yield return MoveBoat(boat.Transform, _boatDockPoint.Position, _boatExitPoint.Position, _boatDepartDuration);
            RemoveBoat(boat);
            CurrentBoat = null;
        }
    }

    /// <summary>
    /// Relies on BoatLoop having checked _boatSpawnPoint for null. A null result makes the loop
    /// skip this round and try again after the next wait.
    /// </summary>
    private GameObject? SpawnBoat()
    {
        if (_useBoatPool && ServiceLocator.HasService<PoolService>())
            return ServiceLocator.GetService<PoolService>()!.Spawn(_boatPoolKey, _boatSpawnPoint!.Position, Quaternion.Identity);
        if (boatTemplate is null) return null;
        var boat = boatTemplate.Instantiate();
        boat.Transform.Position = _boatSpawnPoint!.Position;
        boat.Transform.Rotation = Quaternion.Identity;
        return boat;
    }

    /// <summary>
    /// Repeats the test made in SpawnBoat so that a boat goes back the way it came; _useBoatPool
    /// must therefore not change while a boat is out.
    /// </summary>
    private void RemoveBoat(GameObject boat)
    {
        if (_useBoatPool && ServiceLocator.HasService<PoolService>()) ServiceLocator.GetService<PoolService>()!.Despawn(_boatPoolKey, boat);
        else Destroy(boat);
    }

    private IEnumerator MoveBoat(Transform? boat, Vector3 from, Vector3 to, float duration)
    {
        if (boat is null) yield break;
        // A zero or negative duration jumps straight to the target, which also keeps the division
        // below away from zero.
        if (duration <= 0f)
        {
            boat.Position = to;
            yield break;
        }
        var elapsed = 0f;
        // Height is dropped so the boat turns only about the vertical axis, even when the two
        // points differ in Y.
        var flat = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            // The boat may have been destroyed while the routine was suspended, so it is checked
            // again on each frame before being touched.
            if (!IsAlive(boat)) yield break;
            // With a duration of 3, an elapsed 1.5 gives 0.5, the midpoint. The clamp stops a long
            // last frame from overshooting the target.
            boat.Position = from + (to - from) * Math.Clamp(elapsed / duration, 0f, 1f);
            if (_rotateBoatAlongPath && flat.LengthSquared() > TurnThreshold) boat.Rotation = EulerMath.LookRotation(flat, Vector3.UnitY);
            yield return null;
        }
        if (IsAlive(boat)) boat.Position = to;
    }

    private IEnumerator SpawnGuestAtDock()
    {
        // Ending here, or on a failed spawn, skips the spacing wait, so only a guest that appeared
        // delays the next one.
        if (!ServiceLocator.HasService<PoolService>()) yield break;
        var key = _customerPoolKeys[Chance.Range(0, _customerPoolKeys.Count)];
        var guest = ServiceLocator.GetService<PoolService>()!.Spawn(key, _spawnPoint!.Position, Quaternion.Identity);
        if (guest is null) yield break;
        if (guest.GetComponent<CustomerController>() is { } customer)
        {
            // Setup hands over the start position and the pool key before the walk is started.
            customer.Setup(_spawnPoint.Position, key);
            customer.HandleArrivalPath();
        }
        yield return Helpers.GetWait(GuestSpacingSeconds);
    }

    private void FocusFirstBoat(Transform boat)
    {
        // Called for every boat, but the flag lets it act once. When the focus service is missing
        // the flag stays unset, so a later boat can still get the focus.
        if (!_focusOnFirstBoatSpawn || _firstBoatFocusPlayed || !ServiceLocator.HasService<TargetFocusService>()) return;
        ServiceLocator.GetService<TargetFocusService>()!.Focus(boat, _firstBoatFocusDuration, null, true);
        _firstBoatFocusPlayed = true;
        Prefs.SetInt(_firstBoatFocusSaveKey, 1);
        // Written at once, so the focus counts as played from the moment it starts.
        Prefs.Save();
    }
}
