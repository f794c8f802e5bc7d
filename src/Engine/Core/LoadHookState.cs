using System.Reflection;

namespace Engine;

/// <summary>The load hooks one engine context still has to run, and whether their moments have passed.</summary>
internal sealed class LoadHookState
{
    public readonly List<Action> Before = new();
    public readonly List<Action> After = new();
    public readonly HashSet<Assembly> Discovered = new();
    public bool BeforeFired;
    public bool AfterFired;
}
