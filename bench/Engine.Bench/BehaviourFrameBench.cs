/*
 * Steps a headless engine full of spinning objects and prints how long a frame takes and how much
 * it allocates. Run builds the load first: each Spinner turns itself, the first 200 of them also
 * drive a Pulse routine, and one PoolChurn recycles objects from a shared pool. It then warms up
 * by wall time and times single engine steps. The pooled objects carry a Spinner too, so they add
 * to the update load while they are live.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using TestSupport;

namespace Engine.Bench;

/// <summary>
/// Cost of the life-cycle core alone: 600 behaviours with Update and LateUpdate, 200 routines waiting on
/// frames and game time, and a pool spawning and despawning 20 objects a frame.
/// </summary>
public static class BehaviourFrameBench
{
    private const int BehaviourCount = 600;
    private const int RoutineCount = 200;
    private const int MeasuredFrames = 1800;
    private static readonly TimeSpan Warmup = TimeSpan.FromSeconds(1);

    public static void Run()
    {
        using var host = new HeadlessHost();
        var pool = new TemplatePool(new Template("Spark", root => root.AddComponent<Spinner>()), prewarm: 40);
        for (var i = 0; i < BehaviourCount; i++)
        {
            var spinner = new GameObject($"Spinner {i}").AddComponent<Spinner>();
            if (i < RoutineCount) spinner.StartRoutine(Pulse(i));
        }
        var churn = new GameObject("Churn").AddComponent<PoolChurn>();
        churn.Pool = pool;

        var warmup = Stopwatch.StartNew();
        while (warmup.Elapsed < Warmup) host.Step();
        var costs = new double[MeasuredFrames];
        var watch = new Stopwatch();
        // The counter covers the current thread alone, so allocations made on other threads do not
        // show in the figure.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            watch.Restart();
            EngineLoop.Step(HeadlessHost.DefaultDelta);
            costs[i] = watch.Elapsed.TotalMilliseconds;
        }
        // Read before the sort and the report, so their allocations stay out of the total.
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(costs);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"behaviour frame: {BehaviourCount} behaviours, {RoutineCount} routines, 20 pool spawns and despawns a frame, {MeasuredFrames} frames: " +
            $"median {costs[MeasuredFrames / 2]:F3} ms, 99th {costs[MeasuredFrames * 99 / 100]:F3} ms, worst {costs[^1]:F3} ms; " +
            $"{allocated / (double)MeasuredFrames:F0} bytes allocated per frame"));
    }

    private static IEnumerator Pulse(int seed)
    {
        // Seven different waits, from 0.1 s (seed 0) to 0.4 s (seed 6), keep the routines from all
        // waking in the same frame.
        var wait = new WaitForSeconds(0.1f + seed % 7 * 0.05f);
        while (true)
        {
            yield return null;
            yield return wait;
        }
    }

    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void Update()
        {
            _angle += Time.DeltaTime * 90f;
            // One subtraction is enough while a frame turns less than 360 degrees, which at 90
            // degrees a second means a delta below 4 s.
            if (_angle > 360f) _angle -= 360f;
        }

        protected override void LateUpdate() => Transform.LocalEulerAngles = new System.Numerics.Vector3(0, _angle, 0);
    }

    private sealed class PoolChurn : Behaviour
    {
        private readonly Queue<GameObject> _live = new();

        public TemplatePool? Pool { get; set; }

        protected override void Update()
        {
            for (var i = 0; i < 20; i++)
            {
                _live.Enqueue(Pool!.Spawn());
                // The first frame only fills the queue to 20. From then on each spawn is followed
                // by the despawn of the oldest, so at most 21 are out at once.
                if (_live.Count > 20) Pool.Despawn(_live.Dequeue());
            }
        }
    }
}
