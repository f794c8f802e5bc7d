namespace Vantrel.Serialization;

/// <summary>
/// One node of the older flat form of generic data: a leaf holding <see cref="value"/>, or, for the kinds
/// <see cref="JsonObjectType.Object"/> and <see cref="JsonObjectType.Array"/>, a tree whose children are
/// other nodes of the same list. The first node of a list is the root.
/// </summary>
[Serializable]
public class GenericObjectNode
{
    public string key = "";
    public string value = "";
    public JsonObjectType valueType = JsonObjectType.String;
    public List<GenericObjectNodeChild> children = [];

    public bool IsTree => valueType is JsonObjectType.Object or JsonObjectType.Array;
}
