/*
 * Loads the game's content and holds it against fixed expectations: names resolve, the scene gets
 * its nodes, save keys do not clash and chosen values match the tables. A test starts the whole
 * game when it needs the scene, and calls GameAssets.Load when the data alone will do. BrokenFile
 * is a content file with deliberate mistakes, loaded along with the real ones to see how problems
 * are reported.
 */
using Engine;
using Resort.Game.Content;
using Resort.Game.Content.Catalogue;
using Resort.Game.Content.Data;
using Resort.Game.Content.Scenes;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Startup;
using Resort.Game.Tests.Support;
using Resort.Game.World.Gathering;
using Resort.Game.World.Levels;
using Resort.Game.World.Resources;
using Resort.Game.World.Tools;

namespace Resort.Game.Tests.Content;

public class ContentTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Every_data_file_loads_and_the_game_scene_builds_with_every_node_on_walkable_ground_and_unique_save_keys()
    {
        var assets = _game.StartGame();

        Assert.Empty(assets.Catalogue.Problems);
        Assert.Equal(["Node_PalmTree", "Node_Bush", "Node_BeachLitter", "Node_Rock", "Node_ScrapPile", "Node_OldCart", "Node_CoralBoulder"],
            assets.AllGatherables.allGatherableTemplatesArray.Select(t => t.Data.Name));
        var nodes = WorldProbe.Nodes();
        // Thirty-five nodes in all; adding or removing one in the scene means changing a term
        // here.
        Assert.Equal(8 + 6 + 2 + 6 + 5 + 5 + 3, nodes.Count);
        Assert.All(nodes, node => Assert.True(IslandShape.IsWalkable(node.Transform.Position), $"{node.Data?.Name} at {node.Transform.Position}"));

        // Keys of nodes, currencies and services go into one list, because a key with two owners
        // would let one overwrite the other's value. Nodes that respawn are left out; the rest are
        // the five ClearBush nodes checked below.
        var saveKeys = nodes.Where(n => !n._respawn).Select(n => n.NodeSaveKey)
            .Concat(assets.Currencies.Select(c => c.saveKey))
            .Concat([InventoryService.INVENTORY_SAVE_KEY, InventoryService.UnreadableSaveKey, ToolManager.SAVE_KEY_TOOL_LEVEL,
                PlayerLevelService.LEVEL_KEY, PlayerLevelService.XP_KEY, "SessionCount", "FirstLoginTime"])
            .ToArray();
        Assert.Equal(saveKeys.Length, saveKeys.Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(["ClearBush_1_Dead", "ClearBush_2_Dead", "ClearBush_3_Dead", "ClearBush_4_Dead", "ClearBush_5_Dead"],
            nodes.Where(n => !n._respawn).Select(n => n.NodeSaveKey).Order(StringComparer.Ordinal));
        Assert.False(_game.Logs.Contains(Engine.Logging.LogType.Error, ""), string.Join("\n", _game.Logs.Messages));
    }

    [Fact]
    public void The_data_files_load_again_in_a_run_whose_game_already_registered_its_sprites()
    {
        _game.StartGame();

        // StartGame has loaded the same files already, so this second load must not report the
        // sprites as doubled.
        Assert.Empty(GameAssets.Load().Catalogue.Problems);
    }

    [Fact]
    public void The_data_matches_the_node_tool_and_level_tables()
    {
        // The data can be read without a running game, so no scene is built here.
        var assets = GameAssets.Load();
        var rock = assets.Node("Node_Rock").Data;
        Assert.Equal((4, 12f, 2, PoolKey.StoneChunk, 6, PoolKey.VFX_HitStone), (rock.MaxHealth, rock.RespawnTime, rock.RequiredToolLevel, rock.DropItemKey, rock.DropCount, rock.HitVfxKey));
        // Costs are looked up by the level the tool has before the upgrade, here 1.
        var costs = assets.Tools.Costs!.GetCostForFromLevel(1)!;
        Assert.Equal((15f, 60, 10), (costs.UpgradeDuration, costs.CurrencyAmount, costs.Damage));
        Assert.Equal([new ResourceCost(PoolKey.WoodLog, 15), new ResourceCost(PoolKey.Plastic, 5)], costs.Resources);
        Assert.Equal([1, 2, 3, 4], assets.Tools.Levels.Select(l => l.Level));
        Assert.Equal((50, 800, 40), (assets.PlayerLevels.maxLevel, assets.PlayerLevels.fallbackRequiredXP, assets.PlayerLevels.requiredXPPerLevel[0]));
    }

    [Fact]
    public void Every_unresolved_or_doubled_name_is_reported_at_once_with_its_file_and_field()
    {
        var files = GameAssets.Files.Append(new BrokenFile()).ToArray();

        var problem = Assert.Throws<ContentException>(() => ContentLoader.Load(files));

        // BrokenFile makes five calls. Evt_ToolWarning and Money exist, so those two pass, and the
        // other three fail. All three must arrive in one exception, so loading goes on after the
        // first problem.
        Assert.Equal(3, problem.Problems.Count);
        Assert.Contains("broken.json, nodes[0].template: names the unknown Template \"Node_Palm\"", problem.Message, StringComparison.Ordinal);
        Assert.Contains("broken.json, events[1]: names the unknown GameEvent \"Evt_Nowhere\"", problem.Message, StringComparison.Ordinal);
        // The real files already give a PlayerLevels, so adding another under that name is the
        // doubled one.
        Assert.Contains("broken.json, name: gives a second LevelConfigSO \"PlayerLevels\"", problem.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Records_of_several_kinds_read_by_their_kind_member_wherever_it_stands()
    {
        // In the first record the kind stands second and in the other it stands first; both must
        // still be read as their own type.
        var actions = DataFiles.Parse<TestAction[]>("""[{ "target": "Reveal_Dock", "kind": "setActive", "on": true }, { "kind": "wait", "seconds": 2 }]""", "test.json");

        Assert.Equal([new TestSetActive("Reveal_Dock", true), new TestWait(2f)], actions);
    }

    private sealed class BrokenFile : IContentFile
    {
        /// <summary>
        /// Handed to each call below, and it comes back at the start of each reported problem.
        /// </summary>
        public string FileName => "broken.json";

        public ContentPhase Phase => ContentPhase.Quests;

        public void Load(ContentCatalogue catalogue)
        {
            catalogue.Resolve<Template>("Node_Palm", FileName, "nodes[0].template");
            // A name that does exist, placed between the wrong ones, so that the report has to
            // give the right index for events[1].
            catalogue.Resolve<GameEvent>("Evt_ToolWarning", FileName, "events[0]");
            catalogue.Resolve<GameEvent>("Evt_Nowhere", FileName, "events[1]");
            catalogue.Add("PlayerLevels", new LevelConfigSO(), FileName);
            catalogue.Resolve<CurrencySO>("Money", FileName, "currency");
        }
    }
}
