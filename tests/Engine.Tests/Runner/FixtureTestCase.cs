using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Engine.Tests.Runner;

/// <summary>A test case for a fixture's method that carries no test attribute, so that only the invoker tests run it.</summary>
public sealed class FixtureTestCase : XunitTestCase
{
    [Obsolete("For the test runner's deserialization only.", error: true)]
    public FixtureTestCase()
    {
    }

    public FixtureTestCase(MethodInfo method)
        : base(new NullMessageSink(), TestMethodDisplay.Method, TestMethodDisplayOptions.None, MethodOf(method))
    {
    }

    // The fixture's method has no fact attribute to read a name, a skip or a time-out from: it has none of them.
    protected override void Initialize()
    {
    }

    private static TestMethod MethodOf(MethodInfo method)
    {
        var type = method.DeclaringType!;
        var collection = new TestCollection(new TestAssembly(Reflector.Wrap(type.Assembly)), null, "fixtures");
        return new TestMethod(new TestClass(collection, Reflector.Wrap(type)), Reflector.Wrap(method));
    }
}
