using System.Globalization;
using System.Reflection;
using System.Text;

namespace Vantrel.Serialization;

/// <summary>State of one write: the text builder, the annotation kinds whose fields are left out, and the path from the root.</summary>
public class JsonSerializationArgs
{
    public StringBuilder? builder;
    public IReadOnlyCollection<Type>? dontSerializeFieldAttributesTypes;
    public string currentPath = "";

    public JsonSerializationArgs GoDeeper(FieldInfo field) => WithPath(field.Name);

    public JsonSerializationArgs GoDeeper(int index) => WithPath(index.ToString(CultureInfo.InvariantCulture));

    private JsonSerializationArgs WithPath(string segment) => new()
    {
        builder = builder,
        dontSerializeFieldAttributesTypes = dontSerializeFieldAttributesTypes,
        currentPath = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentPath, segment),
    };
}
