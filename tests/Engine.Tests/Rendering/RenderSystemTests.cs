/*
 * Checks at which points of an engine frame the render backend is called. Two recorders and a
 * late-update probe write to one shared list, so the order of its entries is the order of the
 * calls.
 */
using Engine.Rendering;
using TestSupport;

namespace Engine.Tests.Rendering;

public class RenderSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Backend_begins_the_frame_at_input_and_draws_after_every_other_system_and_hook()
    {
        var backend = new RecordingBackend(_calls);
        // The render system is added before the other system and still has to draw last, so the
        // order of adding cannot be what decides.
        EngineLoop.AddSystem(new RenderSystem(backend));
        EngineLoop.AddSystem(new RecordingSystem(_calls));
        new GameObject("Probe").AddComponent<LateProbe>().Calls = _calls;

        _host.Step(2);

        // Two steps must give this sequence twice, which also catches a call that is missing from
        // the second frame.
        string[] frame = ["input", "begin", "late update", "other render", "render"];
        Assert.Equal(frame.Concat(frame), _calls);
    }

    private sealed class RecordingBackend(List<string> calls) : IRenderBackend
    {
        public void BeginFrame() => calls.Add("begin");

        public void RenderFrame() => calls.Add("render");
    }

    private sealed class RecordingSystem(List<string> calls) : IEngineSystem
    {
        public void OnInput() => calls.Add("input");

        public void OnRender() => calls.Add("other render");
    }

    private sealed class LateProbe : Behaviour
    {
        public List<string>? Calls { get; set; }

        protected internal override void LateUpdate() => Calls?.Add("late update");
    }
}
