/*
 * Pins down the exact results of the SDK's collection and component helpers, including order,
 * cycles, empty input and how many random numbers are drawn. Graph turns short edge texts into the
 * dependency function that the sort tests need, and CountingRandom makes shuffles predictable.
 */
using Engine;
using Vantrel.Utility;

namespace Vantrel.Tests.Collections;

public class ExtensionMethodsTests
{
    // Dependencies written as "A>B" meaning A depends on B.
    private static Func<string, IEnumerable<string>> Graph(params string[] edges) =>
        item => edges.Where(e => e[0].ToString() == item).Select(e => e[2].ToString()).ToArray();

    /// <summary>
    /// The sort walks the source in order and emits dependencies before the item. For "CAB" with
    /// "A&gt;B,C&gt;B", C first pulls in B, giving B, C, and then A follows: "BCA". Repeated items
    /// appear once, dependencies missing from the source are added, and with throwOnCycle off an
    /// item met again during its own visit is skipped, so A&gt;B,B&gt;A gives "BA".
    /// </summary>
    [Theory]
    [InlineData("AB", "A>B", "BA")]
    [InlineData("BA", "A>B", "BA")]
    [InlineData("A", "A>B", "BA")]
    [InlineData("ABA", "", "AB")]
    [InlineData("CAB", "A>B,C>B", "BCA")]
    [InlineData("AB", "A>B,B>A", "BA")]
    [InlineData("A", "A>A", "A")]
    public void TopologicalSortOrdersDependenciesFirst(string source, string edges, string expected)
    {
        // Empty entries are dropped because Graph reads characters 0 and 2 of every edge and would
        // throw on an empty one.
        var sorted = source.Select(c => c.ToString()).TopologicalSort(Graph(edges.Split(',', StringSplitOptions.RemoveEmptyEntries)), throwOnCycle: false);
        Assert.Equal(expected, string.Concat(sorted));
    }

    /// <summary>
    /// The named item is the one closing the loop, not the starting one: in the third case A leads
    /// to B, B to C, and C back to B, so B is reported.
    /// </summary>
    [Theory]
    [InlineData("A>B,B>A", "A")]
    [InlineData("A>A", "A")]
    [InlineData("A>B,B>C,C>B", "B")]
    public void TopologicalSortNamesTheItemMetAgainWhileStillBeingVisited(string edges, string item)
    {
        var error = Assert.Throws<InvalidOperationException>(() => new[] { "A" }.TopologicalSort(Graph(edges.Split(',')), throwOnCycle: true));
        Assert.Equal($"Cyclic dependency found on item '{item}'", error.Message);
    }

    [Fact]
    public void SmallHelpersFollowTheirContracts()
    {
        Assert.Equal([1, 2], ExtensionMethods.DistinctBy(new[] { 1, 2, 3, 4 }, n => n % 2));
        Assert.Equal(["x"], "x".Yield());
        Assert.Equal(0, ExtensionMethods.Last(new List<int>()));
        Assert.Equal(3, ExtensionMethods.Last(new List<int> { 1, 3 }));

        var counting = new CountingRandom();
        Assert.Null(new List<string>().PickRandom(counting));
        new List<int> { 7 }.Shuffle(counting);
        // Neither picking from an empty list nor shuffling a single item may draw, since that
        // would advance a caller's seeded sequence for nothing.
        Assert.Equal(0, counting.Draws);

        var list = new List<int> { 1, 2, 3 };
        list.Swap(0, 2);
        Assert.Equal([3, 2, 1], list);
    }

    /// <summary>
    /// The intermediate lists are 4 2 3 1, then 3 2 4 1, then 2 3 4 1. Changing the direction or
    /// the draw range would alter what a given seed produces.
    /// </summary>
    [Fact]
    public void ShuffleExchangesFromTheEndWithTheDrawnIndex()
    {
        var list = new List<int> { 1, 2, 3, 4 };
        list.Shuffle(new CountingRandom());
        // Draws are always 0: exchange 0<->3, 0<->2, 0<->1.
        Assert.Equal([2, 3, 4, 1], list);
    }

    /// <summary>
    /// The search stops at the first marker on each branch. Unmarked b is passed through to b1 and
    /// b2, b1x is hidden behind b1, and the root's own marker is left out.
    /// </summary>
    [Fact]
    public void FirstComponentsAreTheNearestBelowEachChildNotTheObjectItself()
    {
        var root = new GameObject("root");
        var own = root.AddComponent<Marker>();
        GameObject Child(GameObject parent, string name, bool marked)
        {
            var child = new GameObject(name);
            child.Transform.SetParent(parent.Transform);
            if (marked)
                child.AddComponent<Marker>();
            return child;
        }

        Child(root, "a", true);
        var b = Child(root, "b", false);
        var b1 = Child(b, "b1", true);
        Child(b1, "b1x", true);
        Child(b, "b2", true);

        Assert.Equal(["a", "b1", "b2"], own.GetFirstComponents<Marker>().Select(m => m.GameObject.Name));
    }

    /// <summary>
    /// Public because ExtensionMethodsBesideLinqTests attaches it too.
    /// </summary>
    public sealed class Marker : Behaviour;

    private sealed class CountingRandom : Random
    {
        public int Draws { get; private set; }

        /// <summary>
        /// Always returns the lower bound and counts the call. Only this overload is overridden, so
        /// draws made through others would not be counted.
        /// </summary>
        public override int Next(int minValue, int maxValue)
        {
            Draws++;
            return minValue;
        }
    }
}
