/*
 * Checks the property tree that holds parsed JSON: lookup by slash-separated path, adding,
 * merging, key conflicts, and the change events of trees and leaves. Most tests parse a small
 * tree, act on it, and compare stored values, captured log messages or recorded events. The error
 * mode is shared through SdkErrors: the constructor sets it to raising, and the conflict test
 * switches it to reporting for one of its cases.
 */
using Engine.Logging;
using Vantrel.Tests.Support;
using Vantrel.Serialization;

namespace Vantrel.Tests.Data;

public class PropertyTreeTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the raising mode is restored even after
    /// a case that called Report.
    /// </summary>
    public PropertyTreeTests() => SdkErrors.Raise();

    private static PropertyTree Parse(string json) => Json.GetPropertyTreeFromJson(json);

    [Fact]
    public void PathLookupsWalkSubTreesAndFindLiteralKeysFirst()
    {
        var tree = new PropertyTree();
        // The slash is part of one stored key here. GetProperty finds it literally, while
        // ContainsPropertyKey answers false, as there is no sub-tree "a" to walk into.
        var literal = tree.AddProperty("a/b", "literal")!;
        Assert.Same(literal, tree.GetProperty("a/b"));
        Assert.False(tree.ContainsPropertyKey("a/b"));

        var nested = Parse("{\"a\":{\"b\":\"1\",\"c\":{\"d\":\"2\"}}}");
        Assert.True(nested.ContainsPropertyKey("a/b"));
        Assert.True(nested.ContainsPropertyTreeKey("a/c"));
        Assert.True(nested.ContainsKey("a/c/d"));
        Assert.Equal("2", nested.GetProperty("a/c/d")!.Value);
        Assert.Null(nested.GetProperty("a/x/y"));
    }

    [Fact]
    public void UnresolvablePathWarnsOnlyWhenAHeadIsMissing()
    {
        var tree = new PropertyTree();
        using var capture = new LogCapture();
        // In "x" the missing name is the last segment, which is a plain null result. In "x/y" the
        // missing x would have to be walked through, and that is what logs the warning.
        Assert.Null(tree.GetPropertyTree("x"));
        Assert.Empty(capture.Messages);
        Assert.Null(tree.GetPropertyTree("x/y"));
        Assert.Equal("Requested path x/y cannot be resolved in property tree ", Assert.Single(capture.Messages));
    }

    [Fact]
    public void GetPropertyWithDefaultCreatesTheWholePathAndReturnsTheStoredLeaf()
    {
        var tree = new PropertyTree();
        // Creates the sub-trees a and b and the leaf c. The returned leaf is the stored one, so
        // writing to it changes the tree, and a later default is ignored because the leaf exists.
        var leaf = tree.GetProperty("a/b/c", "1");
        Assert.Equal("1", tree.GetPropertyTree("a/b")!.GetProperty("c")!.Value);
        leaf.Value = "2";
        Assert.Equal("2", tree.GetProperty("a/b/c")!.Value);
        Assert.Same(leaf, tree.GetProperty("a/b/c", "ignored"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void KeyConflictsAreRefusedAndTheTreeIsUnchanged(bool raising)
    {
        if (!raising)
            SdkErrors.Report();
        var tree = Parse("{\"k\":{\"x\":1},\"v\":2}");
        var leafMessage = "A property with the same key 'k' already exists in the property tree. Consider using AddOrUpdateProperty method if you want different behaviour.";
        var treeMessage = "A property tree with the same key 'v' already exists in the property tree.";
        if (raising)
        {
            Assert.Equal(leafMessage, Assert.Throws<DuplicateKeyException>(() => tree.AddProperty("k", "1")).Message);
            Assert.Equal(treeMessage, Assert.Throws<DuplicateKeyException>(() => tree.AddPropertyTree("v", new PropertyTree())).Message);
        }
        else
        {
            // In reporting mode the same conflicts give null and false, and the message is logged
            // behind a prefix instead of being thrown.
            using var capture = new LogCapture();
            Assert.Null(tree.AddProperty("k", "1"));
            Assert.False(tree.AddPropertyTree("v", new PropertyTree()));
            Assert.Equal(["Exception has not been thrown! " + leafMessage, "Exception has not been thrown! " + treeMessage], capture.Messages);
        }

        // The leaf v is written ahead of the sub-tree k although the input had k first, so the
        // expected text differs in order while the content is unchanged.
        Assert.Equal("{\"v\":2,\"k\":{\"x\":1}}", Json.GetJsonFromPropertyTree(tree));
    }

    [Fact]
    public void MergeReplacesLeavesBySubTreesAndSubTreesOnlyByNull()
    {
        var tree = Parse("{\"x\":\"1\"}");
        tree.Update(Parse("{\"x\":{\"y\":\"2\"}}"));
        Assert.Equal("2", tree.GetProperty("x/y")!.Value);

        // The text "null" is the one value that may replace a sub-tree; it is then stored as an
        // ordinary leaf holding that text.
        tree.Update(Parse("{\"x\":\"null\"}"));
        Assert.Equal("null", tree.GetProperty("x")!.Value);
        Assert.False(tree.ContainsPropertyTreeKey("x"));

        var withTree = Parse("{\"x\":{\"y\":\"2\"}}");
        using var capture = new LogCapture();
        // Refused by a log entry alone: even with errors set to raise, Update returns and the
        // sub-tree keeps its value.
        withTree.Update(Parse("{\"x\":\"3\"}"));
        Assert.Equal("The change from PropertyTree to Property is not supported for values other than 'null'!", Assert.Single(capture.Messages));
        Assert.Equal("2", withTree.GetProperty("x/y")!.Value);
    }

    [Fact]
    public void MergeNotifiesLeavesAfterTheLevelIsCompleteAndRaisesObjectChangedOnce()
    {
        var tree = Parse("{\"a\":\"1\",\"b\":\"1\"}");
        var a = tree.GetProperty("a")!;
        var b = tree.GetProperty("b")!;
        var seen = new List<string>();
        // Reading b inside the handler of a exposes the order. If leaves were notified as they
        // were written, b could still show 1; the expected 3 means the whole level is stored
        // first.
        a.ValueChangedFrom += (now, before) => seen.Add($"a {before}->{now}, b={b.Value}");
        var changes = 0;
        tree.ObjectChanged += () => changes++;

        tree.Update(Parse("{\"a\":\"2\",\"b\":\"3\"}"));
        Assert.Equal(["a 1->2, b=3"], seen);
        Assert.Equal(1, changes);

        // The value is the same as before, so the leaf stays silent, but the update itself still
        // raises ObjectChanged: two changes, one leaf entry.
        tree.Update(Parse("{\"a\":\"2\"}"));
        Assert.Equal(2, changes);
        Assert.Single(seen);
    }

    [Fact]
    public void AddOrUpdateWithTheSameValueRaisesObjectChangedButNotValueChanged()
    {
        var tree = Parse("{\"a\":\"1\"}");
        int treeChanges = 0, valueChanges = 0;
        tree.ObjectChanged += () => treeChanges++;
        tree.GetProperty("a")!.ValueChanged += _ => valueChanges++;
        tree.AddOrUpdateProperty("a", "1");
        // The tree counts calls and the leaf counts real changes: the repeated "1" gives (1, 0),
        // and the "2" after it gives (2, 1).
        Assert.Equal((1, 0), (treeChanges, valueChanges));
        tree.AddOrUpdateProperty("a", "2");
        Assert.Equal((2, 1), (treeChanges, valueChanges));
    }

    [Fact]
    public void SmartPropertyNotifiesOnlyRealChangesAndConverts()
    {
        var property = new SmartProperty<string>("x");
        // Both variables refer to one object, so a single assignment reaches the typed and the
        // untyped subscribers, in the order they subscribed.
        var untyped = (ISmartProperty)property;
        var notified = new List<string>();
        property.ValueChanged += v => notified.Add(v);
        untyped.ValueChanged += p => notified.Add("untyped " + p);
        property.Value = "x";
        property.Value = "y";
        Assert.Equal(["y", "untyped y"], notified);
        // The untyped setter accepts an object at compile time, so a wrong type shows up at run
        // time; 5 is not turned into text.
        Assert.Throws<InvalidCastException>(() => untyped.Value = 5);
        Assert.Equal("null", new SmartProperty<string>().ToString());
        // Runs the implicit conversion to string on a null reference, which must give null instead
        // of throwing.
        string? text = (SmartProperty<string>?)null;
        Assert.Null(text);
        Assert.Equal("Warning", new SmartProperty<LogType>(LogType.Warning).ToString());
    }
}
