/*
 * Tests the plain ObjectPool and the pools built for engine objects: templates and components.
 * Elements go out with Get and come back with Release, while the pool counts those in use and
 * those waiting. Callbacks that add to lists or counters show when elements are created, reset and
 * destroyed. Tests that need engine objects open a HeadlessHost first and step it to complete a
 * destruction.
 */
using Engine;
using TestSupport;
using Vantrel.Tests.Support;
using Vantrel.Utility;

namespace Vantrel.Tests.Pools;

public class ObjectPoolTests
{
    [Fact]
    public void ReleasedElementsAreReusedLastInFirstOut()
    {
        var created = 0;
        var reset = new List<object>();
        var pool = new ObjectPool<object>(() => { created++; return new object(); }, null, reset.Add);

        var a = pool.Get();
        var b = pool.Get();
        pool.Release(a);
        pool.Release(b);

        // b was released last and so comes out first. Both requests are served from the waiting
        // elements, which keeps the creation count at 2.
        Assert.Same(b, pool.Get());
        Assert.Same(a, pool.Get());
        Assert.Equal(2, created);
        // The third constructor argument is called at each release, in release order.
        Assert.Equal([a, b], reset);
        Assert.Equal((2, 2, 0), (pool.Count, pool.Active, pool.Inactive));
    }

    [Fact]
    public void ALimitOnInactiveElementsDestroysTheSurplus()
    {
        var destroyed = new List<object>();
        var pool = new ObjectPool<object>(() => new object(), destroyed.Add) { MaximumInactiveElements = 2 };
        var elements = new[] { pool.Get(), pool.Get(), pool.Get() };

        foreach (var element in elements)
            pool.Release(element);

        // The first two releases fill the limit of 2, so the third element is destroyed and also
        // leaves Count, which drops from 3 to 2.
        Assert.Equal([elements[2]], destroyed);
        Assert.Equal((2, 2), (pool.Count, pool.Inactive));
    }

    [Fact]
    public void ASecondReleaseAndForeignElementsAreIgnored()
    {
        var returned = 0;
        var pool = new ObjectPool<object>(() => new object(), null, _ => returned++);
        var element = pool.Get();

        pool.Release(element);
        // Neither a repeated release nor an object the pool never made may reach the return hook
        // or the waiting stack. Accepting the repeat would let one element be handed out twice.
        pool.Release(element);
        pool.Release(new object());

        Assert.Equal(1, returned);
        Assert.Equal(1, pool.Inactive);
    }

    [Fact]
    public void PopulatingFillsTheStackWithoutTheReturnHookAndClearingForgetsIt()
    {
        var returned = 0;
        var destroyed = 0;
        // The last argument creates 3 waiting elements up front. They were never handed out, so
        // the return hook stays silent.
        var pool = new ObjectPool<object>(() => new object(), _ => destroyed++, _ => returned++, 3);

        Assert.Equal((3, 3, 0), (pool.Count, pool.Inactive, returned));
        var held = pool.Get();
        // One of the three is out, so clearing destroys the 2 that wait. Count still falls to 0,
        // because the pool forgets the held element without destroying it.
        pool.Clear();

        Assert.Equal((0, 0, 2), (pool.Count, pool.Inactive, destroyed));
        Assert.NotNull(held);
    }

    [Fact]
    public void ElementsDestroyedWhileWaitingAreSkipped()
    {
        using var host = new HeadlessHost();
        var pool = new TemplateObjectPool(new Template("Coin", go => go.AddComponent<Marker>()), applyTemplateScale: false);
        var first = pool.Get();
        var second = pool.Get();
        pool.Release(first);
        pool.Release(second);
        // Released last, this object would be the next one handed out. Get must pass over it and
        // return the first, and Count falls from 2 to 1.
        EngineObject.Destroy(second);
        host.Step();

        Assert.Same(first, pool.Get());
        Assert.Equal(1, pool.Count);
    }

    [Fact]
    public void TemplatePoolsHandOutComponentsAndRunTheirCallbacks()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("Template");
        template.AddComponent<Marker>();
        template.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 2);
        var parent = new GameObject("Parent").Transform;
        var events = new List<string>();
        // A new element triggers "created" before "taken", and clearing destroys it only after it
        // was "returned".
        var pool = new TemplateObjectPool<Marker>(template, parent, applyTemplateScale: true,
            objectCreated: _ => events.Add("created"), willDestroyObject: _ => events.Add("destroy"),
            objectTaken: _ => events.Add("taken"), objectReturned: _ => events.Add("returned"));

        var marker = pool.Get();
        Assert.Same(parent, marker.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(2, 2, 2), marker.Transform.LocalScale);
        pool.Release(marker);
        pool.Clear();

        Assert.Equal(["created", "taken", "returned", "destroy"], events);
    }

    [Fact]
    public void ATemplateWithoutTheComponentIsReported()
    {
        using var host = new HeadlessHost();
        // Both failures below are expected as exceptions: a template object lacking the component,
        // and a template name that leads to nothing.
        SdkErrors.Raise();
        Assert.Throws<ArgumentException>(() => new TemplateObjectPool<Marker>(new GameObject("Plain")));
        Assert.Throws<InvalidOperationException>(() => new TemplateObjectPool("No/Such/Template"));
    }

    [Fact]
    public void ComponentPoolsLiveOnOneHostObject()
    {
        using var host = new HeadlessHost();
        var pool = new ComponentObjectPool<Marker>();
        var a = pool.Get();
        var b = pool.Get();

        // Elements here are components side by side on one object, so releasing one returns a
        // component and not a whole object.
        Assert.Same(pool.HostObject, a.GameObject);
        Assert.Same(pool.HostObject, b.GameObject);
        Assert.StartsWith("Root", pool.HostObject.Name);
        pool.Release(a);
        Assert.Equal((2, 1), (pool.Count, pool.Inactive));
    }

    public sealed class Marker : Behaviour;
}
