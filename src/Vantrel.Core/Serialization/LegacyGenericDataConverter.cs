namespace Vantrel.Serialization;

/// <summary>Turns the older flat node lists of generic data into property trees.</summary>
public static class LegacyGenericDataConverter
{
    /// <summary>
    /// Moves a provider's legacy nodes into its generic data and forgets them; true when there was anything to move.
    /// </summary>
    public static bool Convert(ILegacyGenericDataProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        var nodes = provider.LegacyGenericData;
        if (nodes is null || nodes.Count == 0)
            return false;
        provider.GenericData.Update(ToPropertyTree(nodes));
        provider.LegacyGenericData = null;
        provider.MarkDirty();
        return true;
    }

    /// <summary>The tree the list describes, rooted at its first node; broken child references are logged and left out.</summary>
    public static PropertyTree ToPropertyTree(IReadOnlyList<GenericObjectNode> nodes)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        var tree = new PropertyTree();
        if (nodes.Count == 0)
            return tree;
        if (!nodes[0].IsTree)
        {
            Log.Error("Legacy generic data does not start with an object node.");
            return tree;
        }

        var visited = new bool[nodes.Count];
        visited[0] = true;
        Fill(tree, nodes[0], nodes, visited);
        return tree;
    }

    private static void Fill(PropertyTree tree, GenericObjectNode node, IReadOnlyList<GenericObjectNode> nodes, bool[] visited)
    {
        tree.HasSequentialLayout = node.valueType == JsonObjectType.Array;
        foreach (var child in node.children)
        {
            // A node reached twice would make the tree a graph; each node belongs to one parent.
            if (child.index < 0 || child.index >= nodes.Count || visited[child.index])
            {
                Log.ErrorFormat("Legacy generic data node '{0}' refers to missing or repeated node {1}.", node.key, child.index);
                continue;
            }

            visited[child.index] = true;
            var childNode = nodes[child.index];
            if (tree.ContainsKey(childNode.key))
            {
                Log.ErrorFormat("Legacy generic data node '{0}' holds the key '{1}' twice.", node.key, childNode.key);
                continue;
            }

            if (childNode.IsTree)
            {
                var subTree = new PropertyTree();
                Fill(subTree, childNode, nodes, visited);
                tree.AddPropertyTree(childNode.key, subTree);
            }
            else
            {
                tree.AddProperty(childNode.key, (SmartProperty<string>)new JsonProperty(childNode.value, childNode.valueType));
            }
        }
    }
}
