/*
 * Pins the order of phases within one frame by letting an engine system and a behaviour write to
 * the same list. Lower-case entries come from the system and capitalised ones from the behaviour,
 * so the expected list shows how the two interleave.
 */
using TestSupport;

namespace Engine.Tests.Objects;

public sealed class FrameOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void FramePhasesRunInOrderAroundBehaviours()
    {
        EngineLoop.AddSystem(new RecordingSystem(_log));
        var probe = new GameObject("probe").AddComponent<Recorder>();
        // Replaces the recorder's own list before the first frame, so its hooks and the system
        // share one sequence.
        probe.Log = _log;
        // One frame of 0.02 seconds is expected to hold a single fixed step, so each phase appears
        // once.
        _host.Step(1, 0.02f);

        Assert.Equal(
            ["input", "fixed", "FixedUpdate", "after-fixed", "Update", "update", "tweens", "LateUpdate", "late", "render"],
            _log);
    }

    private sealed class Recorder : Behaviour
    {
        public List<string> Log = new();
        protected internal override void Update() => Log.Add("Update");
        protected internal override void LateUpdate() => Log.Add("LateUpdate");
        protected internal override void FixedUpdate() => Log.Add("FixedUpdate");
    }

    private sealed class RecordingSystem(List<string> log) : IEngineSystem
    {
        public void OnInput() => log.Add("input");
        public void OnFixedStep(float fixedDeltaTime) => log.Add("fixed");
        public void OnAfterFixedUpdate(float fixedDeltaTime) => log.Add("after-fixed");
        public void OnUpdate() => log.Add("update");
        public void OnTweens() => log.Add("tweens");
        public void OnLateUpdate() => log.Add("late");
        public void OnRender() => log.Add("render");
    }
}
