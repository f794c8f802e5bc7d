namespace Vantrel.Serialization;

/// <summary>A reference from a legacy generic data node to its child, by position in the node list.</summary>
[Serializable]
public class GenericObjectNodeChild
{
    public int index;
}
