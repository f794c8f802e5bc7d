/*
 * Checks the quest data at the loader's boundary: that the shipped file becomes the expected
 * chain, that a damaged copy is refused with a message naming the exact field, and that the
 * quest-complete parameters keep their order. For the damaged copies, LoadWith parses the embedded
 * quest file, lets a test case alter the JSON, puts the result in place of the shipped quests and
 * runs the loader over the full set of files. The shipped file itself is not changed, so the cases
 * are independent of each other.
 */
using System.Text.Json.Nodes;
using Resort.Game.Content;
using Resort.Game.Content.Catalogue;
using Resort.Game.Content.Data;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Quests.Actions;
using Resort.Game.Framework.Remote;
using Resort.Game.Tests.Support;

namespace Resort.Game.Tests.Quests;

public class QuestContentTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Reads the quest file embedded in the assembly of GameAssets; the resource name must match
    /// exactly, or the stream is null and the reader throws.
    /// </summary>
    private static string ShippedQuests()
    {
        using var stream = typeof(GameAssets).Assembly.GetManifestResourceStream("Resort.Game.Data.quests.json")!;
        return new StreamReader(stream).ReadToEnd();
    }

    private static ContentCatalogue LoadWith(Action<JsonObject> change)
    {
        var json = JsonNode.Parse(ShippedQuests())!.AsObject();
        change(json);
        // The other content files stay as shipped, so the names that quests refer to still resolve
        // and a reported problem comes from the change.
        var files = GameAssets.Files.Where(f => f is not QuestsContent).Append(new QuestsContent(json.ToJsonString()));
        return ContentLoader.Load(files);
    }

    /// <summary>
    /// The index counts from zero, so index 2 is the quest named Q03_BuildABungalow.
    /// </summary>
    private static JsonObject Quest(JsonObject file, int index) => file["quests"]![index]!.AsObject();

    [Fact]
    public void The_shipped_chain_expands_its_build_and_tool_shorthands()
    {
        // Positions in the array matter here: the checks below pick quests by index, so inserting
        // or moving a quest in the file shifts them all.
        var chain = GameAssets.Load().MainQuestList.questArray;

        Assert.Equal(20, chain.Length);
        var bungalow = chain[2];
        Assert.Equal(("Bungalow_1", "Recipe_Bungalow_1", true, "Build_Bungalow_1", "Building..."),
            (bungalow.targetBuildingID, bungalow.buildingRecipe!.Name, bungalow.isTimerQuest, bungalow.timeTaskId, bungalow.timerPhaseName));
        Assert.True(bungalow.HasRequirements);
        // The tool shorthand gives the same timer fields as the build shorthand, but with a cost
        // table instead of a recipe and its own task ID and phase name.
        var hammer = chain[7];
        Assert.Equal((true, "ToolUpgradeCosts", true, "UpgradeTool_1", "Upgrading..."),
            (hammer.isToolUpgradeQuest, hammer.toolUpgradeCostsData!.Name, hammer.isTimerQuest, hammer.timeTaskId, hammer.timerPhaseName));
        Assert.IsType<ShowControlTutorialAction>(chain[0].onStartActions[0]);
        Assert.IsType<CompleteQuestAction>(chain[0].onStartActions[1]);
        Assert.Equal(["PaperStand", "Toilet_1", "Toilet_2"], ((MultiPhaseQuestSO)chain[11]).phases.Select(p => p.targetPointID));
        Assert.Equal(45f, ((TimedQuestSO)chain[8]).duration);
        // Read as a 45-second timer, not as 45 of something to gather.
        Assert.Contains("45 s", chain[8].questName, StringComparison.Ordinal);
        Assert.Equal(TimedQuestSO.SecondsFormat, ((TimedQuestSO)chain[8]).progressFormat);
        Assert.Equal("6a7fdae8-67dc-42b9-acd6-7d5644452325", chain[15].skipCondition!.ID);
        // Totals over the whole chain, so a changed reward on a single quest shows up here even
        // though no check names that quest.
        Assert.Equal(555, chain.Sum(q => q.xpReward));
        Assert.Equal(730, chain.Sum(q => q.questRewardArray.Sum(r => r.amount)));
    }

    /// <summary>
    /// Each entry is a label, one change to the JSON and the text the problem must contain, in the
    /// form quest.field: problem. Two show a rule that is easy to miss: a well-formed GUID in
    /// capitals is refused, and "build": "Castle" is reported as "Recipe_Castle", because the
    /// shorthand is expanded before the name is looked up. The doubled ID is copied as a string,
    /// since a JSON node can have only one parent.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> BrokenFiles => new()
    {
        { "doubled ID", f => Quest(f, 1)["ID"] = Quest(f, 0)["ID"]!.GetValue<string>(), "Q02_ClearTheBushes.ID: gives a second quest ID" },
        { "ID not a GUID", f => Quest(f, 0)["ID"] = "welcome", "Q01_Welcome.ID: gives the non-GUID GUID \"welcome\"" },
        { "ID in capitals", f => Quest(f, 0)["ID"] = "0A1B2C3D-4E5F-4A6B-8C7D-9E0F1A2B3C4D", "Q01_Welcome.ID: gives the non-GUID GUID \"0A1B2C3D-4E5F-4A6B-8C7D-9E0F1A2B3C4D\"" },
        { "unknown event", f => Quest(f, 1)["progressEvents"] = new JsonArray("Evt_Nothing"), "Q02_ClearTheBushes.progressEvents[0]: names the unknown GameEvent \"Evt_Nothing\"" },
        { "unknown target", f => Quest(f, 1)["targetPointID"] = "Nowhere", "Q02_ClearTheBushes.targetPointID: names the unknown target \"Nowhere\"" },
        { "unknown product", f => Quest(f, 1)["rewards"]![0]!["gameProduct"] = "Product_Gems", "Q02_ClearTheBushes.rewards[0].gameProduct: names the unknown BaseGameProductSO \"Product_Gems\"" },
        { "unknown pool key", f => Quest(f, 17)["onCompleteActions"]![0]!["customerPoolKey"] = "None", "Q18_BuildTheSunbeds.onCompleteActions[0].customerPoolKey: names the unknown PoolItemData \"None\"" },
        { "unknown recipe", f => Quest(f, 2)["build"] = "Castle", "Q03_BuildABungalow.build: names the unknown BuildingRecipeData \"Recipe_Castle\"" },
        { "unknown action target", f => Quest(f, 1)["onCompleteActions"]![0]!["targetPointID"] = "Reveal_Moon", "Q02_ClearTheBushes.onCompleteActions[0].targetPointID: names the unknown target \"Reveal_Moon\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void The_loader_refuses_a_quest_file_that_names_what_does_not_exist(string name, Action<JsonObject> change, string problem)
    {
        var error = Assert.Throws<ContentException>(() => LoadWith(change));
        // One matching problem is enough, as a single change may raise several. The label and the
        // full list appear only in the failure message.
        Assert.True(error.Problems.Any(p => p.ToString().Contains(problem, StringComparison.Ordinal)), name + ": " + string.Join("; ", error.Problems));
    }

    [Fact]
    public void The_quest_complete_parameters_come_in_their_fixed_order_and_forms()
    {
        var parameters = RemoteEventService.QuestCompleteParameters(3, "Build a Bungalow", false, 2, true, 4, 7, 155);

        Assert.Equal(["id", "name", "isFtue", "playerLevel", "onTime", "nthDay", "nthSession", "money"], parameters.Keys);
        // The booleans are expected as the strings "False" and "True", while the level, day,
        // session and money stay numbers.
        Assert.Equal(["Quest-3", "Build a Bungalow", "False", 2, "True", 4, 7, 155], parameters.Values);
    }
}
