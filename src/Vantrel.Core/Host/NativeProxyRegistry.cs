using Engine;

namespace Vantrel.Utility;

/// <summary>The native proxies of one engine run, by component type and name, and the object they live under.</summary>
internal sealed class NativeProxyRegistry
{
    public readonly Dictionary<Type, Dictionary<string, Component>> Proxies = [];
    public GameObject? Parent;
}
