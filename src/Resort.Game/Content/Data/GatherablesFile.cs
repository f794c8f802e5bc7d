namespace Resort.Game.Content.Data;

/// <summary>The whole of gatherables.json: the node kinds and the lists of their templates.</summary>
internal sealed record GatherablesFile(NodeRow[] nodes, TemplateListRow[] templateLists);
