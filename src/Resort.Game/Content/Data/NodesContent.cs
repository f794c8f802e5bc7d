/*
 * Turns each node row of gatherables.json into three assets under one name: its GatherableData,
 * its Template and a GatherableNodeTemplate joining both with the sprite. The template lists
 * follow, because they resolve those joined assets by name. Pools, sprites and sounds must already
 * be there from the Leaves phase; misses are noted and loading continues.
 */
using Engine;
using Resort.Game.Content.Catalogue;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Sound;
using Resort.Game.World.Gathering;

namespace Resort.Game.Content.Data;

/// <summary>gatherables.json: each node kind's data and template, then the lists of node templates.</summary>
internal sealed class NodesContent : IContentFile
{
    public string FileName => "gatherables.json";

    public ContentPhase Phase => ContentPhase.Nodes;

    public void Load(ContentCatalogue catalogue)
    {
        var file = DataFiles.Read<GatherablesFile>(FileName);
        foreach (var row in file.nodes)
        {
            var data = new GatherableData
            {
                Name = row.Name,
                ObjectName = row.ObjectName,
                MaxHealth = row.MaxHealth,
                RespawnTime = row.RespawnTime,
                RequiredToolLevel = row.RequiredToolLevel,
                DropItemKey = row.DropItemKey,
                DropCount = row.DropCount,
                HitVfxKey = row.HitVfxKey,
            };
            catalogue.Add(row.Name, data, FileName);
            // The result is dropped on purpose: the call is made so that a missing pool is noted
            // against this field.
            catalogue.Resolve<PoolItemData>(row.DropItemKey.ToString(), FileName, $"{row.Name}.DropItemKey");
            if (row.HitVfxKey != PoolKey.None) catalogue.Resolve<PoolItemData>(row.HitVfxKey.ToString(), FileName, $"{row.Name}.HitVfxKey");
            if (row.sprite is not null) catalogue.Resolve<SpriteAsset>(row.sprite, FileName, $"{row.Name}.sprite");
            // A MaxHealth of 0 on a node "Palm" reads: gatherables.json, Palm.MaxHealth: gives the
            // non-positive health "0".
            if (row.MaxHealth <= 0) catalogue.Report(new ContentProblem(FileName, $"{row.Name}.MaxHealth", row.MaxHealth.ToString(System.Globalization.CultureInfo.InvariantCulture), "health", "gives the non-positive"));
            // Without a known look no template is made, so a list naming this node is reported
            // too.
            if (!NodeLooks.Has(row.look))
            {
                catalogue.Report(new ContentProblem(FileName, $"{row.Name}.look", row.look, "look"));
                continue;
            }
            var hitSound = row.hitSound is null ? null : catalogue.Resolve<SoundCollectionSO>(row.hitSound, FileName, $"{row.Name}.hitSound");
            var template = NodeTemplates.Create(row.Name, data, row.look, row.respawn, row.sprite, hitSound);
            catalogue.Add(row.Name, template, FileName);
            catalogue.Add(row.Name, new GatherableNodeTemplate(template, data, row.sprite), FileName);
        }

        // The index is taken before OfType drops the misses, so a reported [2] is the third entry
        // in the file.
        foreach (var list in file.templateLists)
            catalogue.Add(list.Name, new AllGatherableTemplatesSO
            {
                Name = list.Name,
                allGatherableTemplatesArray = list.allGatherableTemplatesArray
                    .Select((name, i) => catalogue.Resolve<GatherableNodeTemplate>(name, FileName, $"{list.Name}.allGatherableTemplatesArray[{i}]"))
                    .OfType<GatherableNodeTemplate>()
                    .ToArray(),
            }, FileName);
    }
}
