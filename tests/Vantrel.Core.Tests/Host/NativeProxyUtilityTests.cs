/*
 * Exercises NativeProxyUtility inside a headless engine, where a proxy is a component on an object
 * of its own, found again by component type and name. Proxies hang under one parent object that
 * outlives scene loads, and the tests reach that parent through the proxy's Transform. Each test
 * opens a HeadlessHost before touching the utility. Destruction is asserted only after Step has
 * run the engine on. The private behaviours at the end serve as proxy types, and Receiver records
 * what it saw when it woke.
 */
using System.Numerics;
using Engine;
using TestSupport;
using Vantrel.Utility;

namespace Vantrel.Tests.Host;

public class NativeProxyUtilityTests
{
    [Fact]
    public void ANewProxyIsInitialisedInactiveUnderThePersistentParentAndSurvivesASceneLoad()
    {
        using var engine = new HeadlessHost();
        engine.Register("First", _ => { });
        engine.Register("Second", _ => { });
        engine.Load("First");
        var initializerCalls = 0;
        Component[] seen = [];

        // The initializer has to run while the object is still inactive, because activation
        // triggers Awake. Channel set here is therefore already in place when Receiver copies it,
        // which ChannelAtAwake proves below.
        var proxy = NativeProxyUtility.GetOrAddNativeProxy<Receiver>("com.example.Receiver", (receiver, components) =>
        {
            initializerCalls++;
            seen = components;
            Assert.False(receiver.GameObject.ActiveSelf);
            Assert.False(receiver.Awoken);
            receiver.Channel = "set before creation";
        }, typeof(Companion));

        Assert.Equal(1, initializerCalls);
        // The array handed to the initializer holds the proxy itself, the extra Companion type and
        // the object's Transform.
        Assert.Contains(proxy, seen);
        Assert.Contains(seen, c => c is Companion);
        Assert.Contains(seen, c => c is Transform);
        Assert.Equal("set before creation", proxy.ChannelAtAwake);
        Assert.True(proxy.GameObject.ActiveInHierarchy);
        Assert.Equal("com.example.Receiver", proxy.GameObject.Name);
        Assert.Equal(Vector3.Zero, proxy.Transform.LocalPosition);
        var parent = proxy.Transform.Parent!.GameObject;
        Assert.Equal(NativeProxyUtility.ParentObjectName, parent.Name);
        Assert.Equal(Vector3.Zero, parent.Transform.Position);
        Assert.Equal(Quaternion.Identity, parent.Transform.Rotation);

        engine.Load("Second");
        engine.Step();

        Assert.Same(proxy, NativeProxyUtility.GetNativeProxy<Receiver>("com.example.Receiver"));
        // Had this initializer run, the count would become 2. It stays 1 because an existing proxy
        // is returned without being initialised again.
        Assert.Same(proxy, NativeProxyUtility.GetOrAddNativeProxy<Receiver>("com.example.Receiver", (_, _) => initializerCalls++));
        Assert.Equal(1, initializerCalls);
        Assert.Same(parent, NativeProxyUtility.GetOrAddNativeProxy<Receiver>("other").Transform.Parent!.GameObject);
    }

    [Fact]
    public void ProxiesAreKeptPerTypeAndNameAndARemovedOrDestroyedOneIsBuiltAnew()
    {
        using var engine = new HeadlessHost();
        var receiver = NativeProxyUtility.GetOrAddNativeProxy<Receiver>("bridge");
        var companion = NativeProxyUtility.GetOrAddNativeProxy<Companion>("bridge");
        // Both proxies are named "bridge" but differ in type, so each gets its own object.
        Assert.NotSame(receiver.GameObject, companion.GameObject);
        Assert.Null(NativeProxyUtility.GetNativeProxy<Receiver>("unknown"));

        NativeProxyUtility.RemoveNativeProxy<Receiver>("bridge");
        // Removing a name that is already gone must pass without an exception.
        NativeProxyUtility.RemoveNativeProxy<Receiver>("bridge");
        engine.Step();

        Assert.True(receiver.GameObject.IsDestroyed);
        Assert.Null(NativeProxyUtility.GetNativeProxy<Receiver>("bridge"));
        Assert.Same(companion, NativeProxyUtility.GetNativeProxy<Companion>("bridge"));

        // Destroying the shared parent takes the remaining child with it. The lookup must then
        // return null instead of a destroyed component, and the next request has to build a new
        // parent as well.
        EngineObject.Destroy(companion.GameObject.Transform.Parent!.GameObject);
        engine.Step();
        Assert.Null(NativeProxyUtility.GetNativeProxy<Companion>("bridge"));

        var rebuilt = NativeProxyUtility.GetOrAddNativeProxy<Receiver>("bridge");
        Assert.NotSame(receiver, rebuilt);
        Assert.True(rebuilt.GameObject.ActiveInHierarchy);
        Assert.Equal(NativeProxyUtility.ParentObjectName, rebuilt.Transform.Parent!.GameObject.Name);
    }

    private sealed class Receiver : Behaviour
    {
        public string? Channel { get; set; }

        public string? ChannelAtAwake { get; private set; }

        public bool Awoken { get; private set; }

        /// <summary>
        /// Copies Channel at the moment of waking, so a value assigned later could not pass for one
        /// set by the initializer.
        /// </summary>
        protected override void Awake()
        {
            Awoken = true;
            ChannelAtAwake = Channel;
        }
    }

    private sealed class Companion : Behaviour
    {
    }
}
