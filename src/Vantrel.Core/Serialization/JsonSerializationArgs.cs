using System.Globalization;
using System.Reflection;
using System.Text;

namespace Vantrel.Serialization;

/// <summary>
/// State of one write: the text builder, the annotation kinds whose fields are left out, the owner of generic
/// data, and the path from the root, which is kept only while there is such an owner.
/// </summary>
public class JsonSerializationArgs
{
    public StringBuilder? builder;
    public IReadOnlyCollection<Type>? dontSerializeFieldAttributesTypes;
    public IGenericDataProvider? dataProvider;
    public string currentPath = "";

    /// <summary>Levels of objects and arrays open above the value being written.</summary>
    internal int depth;

    public JsonSerializationArgs GoDeeper(FieldInfo field) => GoDeeper(field.Name);

    public JsonSerializationArgs GoDeeper(int index) => GoDeeper(index.ToString(CultureInfo.InvariantCulture));

    internal JsonSerializationArgs GoDeeper(string segment) => new()
    {
        builder = builder,
        dontSerializeFieldAttributesTypes = dontSerializeFieldAttributesTypes,
        dataProvider = dataProvider,
        currentPath = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentPath, segment),
        depth = depth,
    };
}
