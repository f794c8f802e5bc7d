using Engine;
using TestSupport;

namespace Resort.Game.Tests.Support;

/// <summary>Builds a small scene in the headless host: creation hooks run when it loads, start hooks at the next step.</summary>
public static class TestScene
{
    private static int _next;

    public static Scene Load(this HeadlessHost host, Action build, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var name = "Test" + Interlocked.Increment(ref _next);
        host.Register(name, _ => build());
        return host.Load(name, mode);
    }
}
