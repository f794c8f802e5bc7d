using System.Reflection;

namespace Vantrel.Serialization;

/// <summary>Options and caches of one read.</summary>
public class DeserializationArgs
{
    public readonly Dictionary<Type, List<FieldInfo>> fieldCache = new();
    public StringNullTreatment stringNullTreatment = StringNullTreatment.Default;

    /// <summary>Levels of trees open above the one being read.</summary>
    internal int depth;
}
