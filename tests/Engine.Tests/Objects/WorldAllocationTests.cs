/*
 * Measures that a busy world allocates no managed memory once it is running steadily. The test
 * fills a scene with overlapping trigger zones, walking agents with animators and a spline
 * follower, lets it settle, then compares the thread's allocation counter before and after 60
 * frames.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using Engine.Splines;
using TestSupport;

namespace Engine.Tests.Objects;

public sealed class WorldAllocationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SteadyFramesWithTriggersWalkingAgentsFollowersAndAnimatorsAllocateNothing()
    {
        var surface = new GameObject("Ground").AddComponent<NavSurface>();
        surface.SetBounds(-40, -40, 40, 40);
        surface.AddArea(new NavRect(-40, -40, 40, 40));
        var stays = new List<StayCounter>();
        for (var i = 0; i < 60; i++)
        {
            var zone = new GameObject($"zone {i}");
            // Lays the zones out ten to a row, 3 units apart: zone 13 is at x 9, z 3. The boxes
            // are 4 wide, so neighbours overlap, and every second one is a trigger.
            zone.Transform.Position = new Vector3(i % 10 * 3f, 0f, i / 10 * 3f);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(4f, 2f, 4f);
            box.IsTrigger = i % 2 == 0;
            stays.Add(zone.AddComponent<StayCounter>());
        }
        var agents = new List<NavAgent>();
        for (var i = 0; i < 10; i++)
        {
            var walker = new GameObject($"walker {i}");
            walker.Transform.Position = new Vector3(-35f, 0f, -35f + i * 2f);
            walker.AddComponent<SphereCollider>().Radius = 0.3f;
            var agent = walker.AddComponent<NavAgent>();
            agent.Speed = 1f;
            agents.Add(agent);
            var animator = walker.AddComponent<Animator>();
            animator.AddTimedEvent(TimedAnimationEvent.WhileBool("Walk", "Step", 0.5f));
            animator.SetBool("Walk", true);
        }
        var path = new GameObject("Path").AddComponent<SplinePath>();
        path.SetPoints([new Vector3(0, 0, 0), new Vector3(50, 0, 10), new Vector3(100, 0, 0)]);
        var follower = new GameObject("Boat").AddComponent<SplineFollower>();
        follower.Path = path;
        // The steps before and after the path requests keep first-time work, such as Start hooks
        // and path finding, out of the measured frames.
        _host.Step(3, 0.02f);
        foreach (var agent in agents) Assert.True(agent.SetDestination(new Vector3(35f, 0f, agent.Transform.Position.Z)));
        _host.Step(3, 0.02f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(60, 0.02f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // These checks prove that the frames had work to do. In 60 × 0.02 = 1.2 seconds at speed 1
        // an agent covers little of its 70 units, so it must still have a path.
        Assert.All(agents, a => Assert.True(a.HasPath));
        Assert.Contains(stays, s => s.Stays > 0);
    }

    private sealed class StayCounter : Behaviour
    {
        public int Stays { get; private set; }

        protected internal override void OnTriggerStay(Collider other) => Stays++;
    }
}
