/*
 * Checks that the SDK's extension methods can be used beside System.Linq without ambiguous calls
 * or changed results. One test inspects which method the compiler chose for each call written in
 * extension form; the other runs the helpers and compares their results. Where LINQ wins the
 * extension form, as with DistinctBy and Last, the SDK's version is reached only by naming
 * ExtensionMethods.
 */
using System.Linq.Expressions;
using Engine;
using Vantrel.Utility;

namespace Vantrel.Tests.Collections;

/// <summary>The SDK's helpers in a file that also imports the platform's LINQ (implicitly, as every file does).</summary>
public class ExtensionMethodsBesideLinqTests
{
    /// <summary>
    /// The lists, array and random source only give the expressions something to refer to. The
    /// expressions are never compiled or run, so the shared lists keep their order although Shuffle
    /// and Swap appear among the calls.
    /// </summary>
    private static readonly List<int> List = [1, 2, 3, 4];
    private static readonly int[] Array = [1, 2, 3, 4];
    private static readonly Random Randomizer = new(1);

    /// <summary>
    /// Each row pairs a call with the class expected to declare it. The compiler resolves the
    /// overload when it builds the expression tree, so a call that became ambiguous would stop this
    /// file from compiling, and one that moved to another class fails the test.
    /// </summary>
    public static TheoryData<string, LambdaExpression, Type> Calls => new()
    {
        { "xs.DistinctBy(key)", (Expression<Func<IEnumerable<int>>>)(() => List.DistinctBy(n => n % 2)), typeof(Enumerable) },
        { "list.Last()", (Expression<Func<int>>)(() => List.Last()), typeof(Enumerable) },
        { "list.Shuffle()", (Expression<Action>)(() => List.Shuffle()), typeof(ExtensionMethods) },
        { "array.Shuffle()", (Expression<Action>)(() => Array.Shuffle()), typeof(ExtensionMethods) },
        { "list.Shuffle(random)", (Expression<Action>)(() => List.Shuffle(Randomizer)), typeof(ExtensionMethods) },
        { "array.Shuffle(random)", (Expression<Action>)(() => Array.Shuffle(Randomizer)), typeof(ExtensionMethods) },
        { "list.PickRandom()", (Expression<Func<int>>)(() => List.PickRandom()), typeof(ExtensionMethods) },
        { "list.PickRandom(random)", (Expression<Func<int>>)(() => List.PickRandom(Randomizer)), typeof(ExtensionMethods) },
        { "list.Swap(a, b)", (Expression<Action>)(() => List.Swap(0, 1)), typeof(ExtensionMethods) },
        { "item.Yield()", (Expression<Func<IEnumerable<int>>>)(() => 1.Yield()), typeof(ExtensionMethods) },
        { "xs.TopologicalSort(...)", (Expression<Func<List<int>>>)(() => List.TopologicalSort(n => Enumerable.Empty<int>(), true)), typeof(ExtensionMethods) },
        { "component.GetFirstComponents<T>()", (Expression<Func<Component, List<Behaviour>>>)(c => c.GetFirstComponents<Behaviour>()), typeof(ExtensionMethods) },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void ACallInExtensionFormMeansTheMethodItsNameSays(string call, LambdaExpression expression, Type declaringType)
    {
        // The cast holds because every lambda body above is a single method call; a row with a
        // conversion or operator around the call would throw here.
        var method = ((MethodCallExpression)expression.Body).Method;

        Assert.True(method.DeclaringType == declaringType, $"{call} binds to {method.DeclaringType}.{method.Name}");
    }

    [Fact]
    public void EachHelperCalledBesideLinqKeepsItsBehaviour()
    {
        // The keys are 1, 0, 1, 0, and the first item for each key is kept, which gives 1 and 2.
        Assert.Equal([1, 2], ExtensionMethods.DistinctBy(new[] { 1, 2, 3, 4 }, n => n % 2));
        // On an empty list the SDK's Last gives the default value, 0 or null, whereas the LINQ
        // method chosen by the extension form throws, as the check below shows.
        Assert.Equal(0, ExtensionMethods.Last(new List<int>()));
        Assert.Null(ExtensionMethods.Last(new List<string>()));
        Assert.Equal(3, ExtensionMethods.Last(new List<int> { 1, 3 }));
        Assert.Throws<InvalidOperationException>(() => new List<int>().Last());
        Assert.Equal(["x"], "x".Yield());
        // Item 2 is not in the source, yet it is emitted, ahead of item 1 that depends on it.
        Assert.Equal([2, 1], new[] { 1 }.TopologicalSort(n => n == 1 ? [2] : [], throwOnCycle: true));

        var list = new List<int> { 1, 2, 3, 4 };
        list.Shuffle();
        list.Shuffle(new Random(7));
        var array = new[] { 1, 2, 3, 4 };
        array.Shuffle();
        array.Shuffle(new Random(7));
        // The order after a shuffle is not fixed by this test, so the items are sorted to prove
        // that none was lost or doubled.
        Assert.Equal([1, 2, 3, 4], list.Order());
        Assert.Equal([1, 2, 3, 4], array.Order());
        Assert.Contains(list.PickRandom(), list);
        Assert.Contains(list.PickRandom(new Random(7)), list);
        Assert.Equal(0, new List<int>().PickRandom());

        var pair = new List<string> { "a", "b" };
        pair.Swap(0, 1);
        Assert.Equal(["b", "a"], pair);

        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var marker = child.AddComponent<ExtensionMethodsTests.Marker>();
        // The method is called on the root's own marker, yet only the child's comes back: the
        // search leaves out the object it starts from.
        Assert.Equal([marker], root.AddComponent<ExtensionMethodsTests.Marker>().GetFirstComponents<ExtensionMethodsTests.Marker>());
    }
}
