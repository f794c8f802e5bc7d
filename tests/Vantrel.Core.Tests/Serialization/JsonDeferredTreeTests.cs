/*
 * Pins down that filling a tree only when it is first read changes neither its content nor its
 * error reports. The first test reads a text, walks the whole tree with Describe and compares the
 * result, together with the collected errors, with a recorded string. The others cover first reads
 * racing on several threads and a tree that is changed before anything has read it. The error mode
 * and the WouldThrow event are shared state, so the first test restores both when it ends.
 */
using System.Text;
using Vantrel.Serialization;
using Vantrel.Tests.Support;

namespace Vantrel.Tests.Serialization;

/// <summary>Trees read from JSON are filled from the parsed text when first read: what they hold and report is what a reader that built every tree at once gave.</summary>
public class JsonDeferredTreeTests
{
    // Each row: a text, where the read starts, and what the reader that built every tree at once gave for it: the
    // end index and the trees (leaves before sub-trees, in their order), or the error; then the errors it reported.
    [Theory]
    [InlineData("{\"a\": 1, \"b\": [true, null, \"x\", -0.5e3, false], \"c\": {}, \"d\": \"q\\\"\\u00e9\", \"e\": word}", 0, "84 {a=Number:1 d=String:q\"é e=String:word b[0=Boolean:true 1=Null:null 2=String:x 3=Number:-0.5e3 4=Boolean:false ] c{} }")]
    [InlineData("[{}\"x\":1, 2]", 0, "11 [x=Number:1 1=Number:2 0{} ]")]
    [InlineData("\"a\":1, \"b\":{\"c\":2}, \"z\":3", 0, "25 {a=Number:1 b{c=Number:2 } }")]
    [InlineData("\"a\":1, {\"b\":2}", 0, "13 {b=Number:2 }")]
    [InlineData("{\"a\":{\"b\":{}}, \"a/b\":1, \"x\":{\"y\":1}, \"x/y\":{}, \"q/r\":{}, \"q/r\":3, \"t\":[1,[2]], \"t/1/0\":{}, \"t/1\":5, \"t/0\":{}}", 0, "108 {q/r=Number:3 a{b{} } x{y=Number:1 } q/r{} t[0=Number:1 1[0=Number:2 ] ] } | A property with the same key 'a/b' already exists in the property tree. Consider using AddOrUpdateProperty method if you want different behaviour. | A property tree with the same key 'x/y' already exists in the property tree. | A property tree with the same key 't/1/0' already exists in the property tree. | A property with the same key 't/1' already exists in the property tree. Consider using AddOrUpdateProperty method if you want different behaviour. | A property tree with the same key 't/0' already exists in the property tree.")]
    [InlineData("{\"d\":1,\"d\":2,\"e\":{},\"e\":[],\"\\u0064\":4, \"f\":[], \"f\":3}", 0, "52 {d=Number:1 e{} f[] } | A property with the same key 'd' already exists in the property tree. Consider using AddOrUpdateProperty method if you want different behaviour. | A property tree with the same key 'e' already exists in the property tree. | A property with the same key 'd' already exists in the property tree. Consider using AddOrUpdateProperty method if you want different behaviour. | A property with the same key 'f' already exists in the property tree. Consider using AddOrUpdateProperty method if you want different behaviour.")]
    [InlineData("{\"k0\":0,\"k1\":1,\"k2\":2,\"k3\":3,\"k4\":4,\"k5\":5,\"k6\":6,\"k7\":7,\"k8\":8,\"k9\":9,\"k3\":{},\"k10\":10,\"k0\":\"x\",\"\\u006b1\":1,\"k/1\":2}", 0, "116 {k0=Number:0 k1=Number:1 k2=Number:2 k3=Number:3 k4=Number:4 k5=Number:5 k6=Number:6 k7=Number:7 k8=Number:8 k9=Number:9 k10=Number:10 k/1=Number:2 } | A property tree with the same key 'k3' already exists in the property tree. | A property with the same key 'k0' already exists in the property tree. Consider using AddOrUpdateProperty method if you want different behaviour. | A property with the same key 'k1' already exists in the property tree. Consider using AddOrUpdateProperty method if you want different behaviour.")]
    [InlineData("{\"k0\":0,\"k1\":1,\"k2\":2,\"k3\":3,\"k4\":4,\"k5\":5,\"k6\":6,\"k7\":7,\"k8\":8,\"k9\":9,\"k10\":10,\"k11\":11,\"k12\":12,\"k13\":13,\"k14\":14,\"k15\":15,\"k16\":16,\"k17\":17,\"k18\":18,\"k19\":19,\"k3\":{},\"k20\":20,\"k0\":\"x\",\"\\u006b1\":1,\"k/1\":2,\"k19\":[]}", 0, "215 {k0=Number:0 k1=Number:1 k2=Number:2 k3=Number:3 k4=Number:4 k5=Number:5 k6=Number:6 k7=Number:7 k8=Number:8 k9=Number:9 k10=Number:10 k11=Number:11 k12=Number:12 k13=Number:13 k14=Number:14 k15=Number:15 k16=Number:16 k17=Number:17 k18=Number:18 k19=Number:19 k20=Number:20 k/1=Number:2 } | A property tree with the same key 'k3' already exists in the property tree. | A property with the same key 'k0' already exists in the property tree. Consider using AddOrUpdateProperty method if you want different behaviour. | A property with the same key 'k1' already exists in the property tree. Consider using AddOrUpdateProperty method if you want different behaviour. | A property tree with the same key 'k19' already exists in the property tree.")]
    [InlineData("x[{\"k\": 1}, [2]] rest", 2, "15 [0{k=Number:1 } 1[0=Number:2 ] ]")]
    [InlineData("{\"k\":{\"k\":{\"k\":1,\"K\":2}},\"a\":{\"b\":1,\"b\":2},\"a\":3}", 0, "48 {k{k{k=Number:1 K=Number:2 } } a{b=Number:1 } } | A property with the same key 'b' already exists in the property tree. Consider using AddOrUpdateProperty method if you want different behaviour. | A property with the same key 'a' already exists in the property tree. Consider using AddOrUpdateProperty method if you want different behaviour.")]
    [InlineData("{\"a\":{\"b\":1,\"b\":2}, \"c\":[1,2", 0, "InvalidJsonFormatException: JSON error at '28' ', \"c\":[1,2': Reached the end of the text inside an object or array that is not closed. | A property with the same key 'b' already exists in the property tree. Consider using AddOrUpdateProperty method if you want different behaviour.")]
    public void Trees_hold_and_report_what_the_text_read_at_once_gave(string json, int start, string expected)
    {
        var reported = new List<string>();
        void OnWouldThrow(Exception e) => reported.Add(e.Message);
        // In this mode a duplicate key is announced through WouldThrow and reading goes on, so one
        // row can collect several errors.
        SdkErrors.Report();
        Exceptions.WouldThrow += OnWouldThrow;
        string outcome;
        try
        {
            // The end is the index of the closing bracket, or the text length if the top level has
            // none: the 25 characters of "a":1, "b":{"c":2}, "z":3 give 25.
            var tree = JsonParser.ParseJsonToPropertyTree(json, start, out var end);
            // Describe has to run while the handler is still subscribed, because reading the tree
            // is what fills it and can bring up duplicates in sub-trees.
            outcome = end + " " + Describe(tree);
        }
        catch (InvalidJsonFormatException e)
        {
            outcome = e.GetType().Name + ": " + e.Message;
        }
        finally
        {
            // Runs on failure too. A handler left on the event would go on collecting after the
            // test, and without Raise the duplicate adds in the last test would not throw as it
            // expects.
            Exceptions.WouldThrow -= OnWouldThrow;
            SdkErrors.Raise();
        }

        // The outcome is put in front of the reports, so a row fixes the order of the reports
        // among themselves but not whether they came before or after the parse error.
        Assert.Equal(expected, string.Join(" | ", reported.Prepend(outcome)));
    }

    [Fact]
    public void Sub_trees_first_read_on_several_threads_at_once_are_filled_once()
    {
        // Yields 200 elements such as {"id":7,"tags":["t7"]}, each with a nested array that can be
        // filled separately.
        var json = "[" + string.Join(",", Enumerable.Range(0, 200).Select(i => $"{{\"id\":{i},\"tags\":[\"t{i}\"]}}")) + "]";
        // Every attempt parses again, since a tree can be read for the first time only once;
        // repeating raises the chance of hitting a race.
        for (var attempt = 0; attempt < 20; attempt++)
        {
            var tree = Json.GetPropertyTreeFromJson(json);
            // The count must equal the number of workers: each waits until all four have arrived,
            // and with fewer the wait would never end.
            using var start = new Barrier(4);
            var seen = new PropertyTree?[4][];
            Parallel.For(0, 4, new ParallelOptions { MaxDegreeOfParallelism = 4 }, worker =>
            {
                start.SignalAndWait();
                // All workers ask for the same paths in the same order, so they compete for each
                // sub-tree. Each writes only to its own slot of seen, which needs no lock.
                seen[worker] = [.. Enumerable.Range(0, 200).Select(i => tree.GetPropertyTree(i + "/tags"))];
            });

            for (var i = 0; i < 200; i++)
            {
                Assert.Equal($"t{i}", seen[0][i]!.GetProperty("0")!.Value);
                // Same compares references: equal content is not enough, as two threads that each
                // filled a sub-tree would hand out different objects.
                Assert.All(seen, found => Assert.Same(seen[0][i], found[i]));
            }
        }
    }

    [Fact]
    public void Tree_changed_before_it_is_read_keeps_the_members_of_its_text()
    {
        var tree = Json.GetPropertyTreeFromJson("{\"a\":1,\"b\":{\"c\":2}}");
        // Nothing has read the tree yet, so this add and the two refused ones must take the
        // members still waiting in the text into account.
        tree.AddProperty("d", "3");
        Assert.Throws<DuplicateKeyException>(() => tree.AddProperty("a", "again"));
        Assert.Throws<DuplicateKeyException>(() => tree.AddPropertyTree("b", new PropertyTree()));
        // The added "3" is a string and is therefore quoted, and it stands before b because leaves
        // are written ahead of sub-trees in an object.
        Assert.Equal("{\"a\":1,\"d\":\"3\",\"b\":{\"c\":2}}", Json.GetJsonFromPropertyTree(tree));
    }

    /// <summary>
    /// Renders a tree as one line, leaves first and then sub-trees by recursion, with square
    /// brackets for a sequential layout. The text {"a":1,"c":{}} becomes {a=Number:1 c{} }. IsType
    /// also fails the test if a leaf is not exactly a JsonProperty.
    /// </summary>
    private static string Describe(PropertyTree tree)
    {
        var text = new StringBuilder(tree.HasSequentialLayout ? "[" : "{");
        foreach (var (key, leaf) in tree.Properties)
            text.Append(key).Append('=').Append(Assert.IsType<JsonProperty>(leaf).ObjectType).Append(':').Append(leaf.Value).Append(' ');
        foreach (var (key, subTree) in tree.PropertyTrees)
            text.Append(key).Append(Describe(subTree)).Append(' ');
        return text.Append(tree.HasSequentialLayout ? ']' : '}').ToString();
    }
}
