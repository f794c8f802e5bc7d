using Vantrel.Serialization;

namespace Vantrel;

/// <summary>
/// A configuration node that also keeps free-form data as JSON text beside its fields: the values of its
/// generic fields, by field path. The text is parsed on first use and written back when marked dirty.
/// </summary>
public abstract class SerializedConfigNode : ConfigNode, IGenericDataProvider
{
    [DontSerializeToJson]
    public string serializedGenericData = "";

    private PropertyTree? genericData;
    private bool isDirty;

    public PropertyTree GenericData => genericData ??= ParseGenericData();

    public bool IsDirty => isDirty;

    public PropertyTree? GetGenericData(string path)
    {
        var tree = GenericData;
        foreach (var segment in path.Split(PropertyTree.ConfigTreeSeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            tree = tree.GetPropertyTree(segment);
            if (tree is null)
                return null;
        }

        return tree;
    }

    public PropertyTree GetOrCreateGenericData(string path)
    {
        var tree = GenericData;
        foreach (var segment in path.Split(PropertyTree.ConfigTreeSeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = tree.GetPropertyTree(segment);
            if (next is null)
            {
                next = new PropertyTree();
                tree.AddPropertyTree(segment, next);
            }

            tree = next;
        }

        return tree;
    }

    public void MarkDirty()
    {
        isDirty = true;
        isUpToDateWithConfig = false;
    }

    public void UpdateIfDirty()
    {
        if (!isDirty || genericData is null)
            return;
        serializedGenericData = Json.GetJsonFromPropertyTree(genericData);
        isDirty = false;
    }

    /// <summary>The node is about to be written: its generic data goes back into its text first.</summary>
    public override void OnWillSerialize() => UpdateIfDirty();

    private PropertyTree ParseGenericData()
    {
        if (string.IsNullOrWhiteSpace(serializedGenericData))
            return new PropertyTree();
        try
        {
            return Json.GetPropertyTreeFromJson(serializedGenericData);
        }
        catch (InvalidJsonFormatException error)
        {
            // The damaged text stays as it is until something changes the data and writes it back.
            Log.ErrorFormat("Generic data of config node '{0}' is not valid JSON: {1}", Key, error.Message);
            return new PropertyTree();
        }
    }
}
