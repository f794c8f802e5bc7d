/*
 * Fills the catalogue from the parsed quest file in dependency order: products, skip conditions,
 * quests, then chains, so that each step can resolve names added by the one before. Build picks
 * the quest class from the row's type and fills it, with Events, Action and Target turning names
 * into assets or checked IDs. Lookups carry a path into the JSON, such as
 * "rewards[0].gameProduct", so a problem can be traced to its row. A reported problem does not
 * stop the load here: the work goes on, and one run gathers as many problems as it can.
 */
using System.Globalization;
using Resort.Game.Content.Catalogue;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Quests.Actions;
using Resort.Game.World.Construction;
using Resort.Game.World.Resources;
using Resort.Game.World.Tools;

namespace Resort.Game.Content.Data;

/// <summary>
/// quests.json: the quest products, skip conditions, quests and chains. Refuses doubled quest IDs, IDs that are
/// not GUIDs, and names of events, targets, products, recipes or pool keys that do not exist.
/// </summary>
internal sealed class QuestsContent : IContentFile
{
    /// <summary>
    /// Must match the Name of a price list in tools.json, because every "tool" quest looks its
    /// prices up by it.
    /// </summary>
    public const string ToolUpgradeCostsName = "ToolUpgradeCosts";
    public const string BuildingPhaseName = "Building...";
    public const string UpgradingPhaseName = "Upgrading...";

    /// <summary>
    /// Null selects the shipped file; any other text, even an empty one, is parsed as the JSON.
    /// </summary>
    private readonly string? _json;

    /// <summary>Reads the shipped quests.json, or <paramref name="json"/> in its place.</summary>
    public QuestsContent(string? json = null) => _json = json;

    public string FileName => "quests.json";

    /// <summary>
    /// Quests resolve currencies, events, sprites, pool items, recipes and tool prices, so the
    /// phases that add those have to run first.
    /// </summary>
    public ContentPhase Phase => ContentPhase.Quests;

    public void Load(ContentCatalogue catalogue)
    {
        var file = _json is null ? DataFiles.Read<QuestsFile>(FileName) : DataFiles.Parse<QuestsFile>(_json, FileName);
        // Added under the base type, since that is the type by which rewards look their products
        // up.
        foreach (var product in file.products)
            catalogue.Add<BaseGameProductSO>(product.Name, new CurrencyProductSO
            {
                Name = product.Name,
                currency = catalogue.Resolve<CurrencySO>(product.currency, FileName, $"{product.Name}.currency"),
            }, FileName);
        foreach (var skip in file.skipConditions)
        {
            CheckGuid(catalogue, skip.ID, $"{skip.Name}.ID");
            catalogue.Add(skip.Name, new SkipConditionSO(skip.Name, skip.ID), FileName);
        }

        // Matching is by exact case: a target listed as "Room_1" does not cover "room_1".
        var targets = new HashSet<string>(file.targets, StringComparer.Ordinal);
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in file.quests)
        {
            CheckGuid(catalogue, row.ID, $"{row.Name}.ID");
            // Add returns false for an ID already seen. The doubled quest is still built below, so
            // other problems in its row are reported too. Exact comparison is enough because
            // CheckGuid refuses upper-case digits, which leaves one accepted spelling of the
            // letters.
            if (!ids.Add(row.ID)) catalogue.Report(new ContentProblem(FileName, $"{row.Name}.ID", row.ID, "quest ID", "gives a second"));
            catalogue.Add<BaseQuestSO>(row.Name, Build(catalogue, row, targets), FileName);
        }

        // Chains come last because they resolve quests by name. A name that fails becomes null and
        // is dropped by OfType, so the array can be shorter than the row's, while the index in the
        // path still counts positions in the file.
        foreach (var list in file.lists)
            catalogue.Add(list.Name, new QuestListSO
            {
                Name = list.Name,
                questArray = list.questArray
                    .Select((name, i) => catalogue.Resolve<BaseQuestSO>(name, FileName, $"{list.Name}.questArray[{i}]"))
                    .OfType<BaseQuestSO>()
                    .ToArray(),
            }, FileName);
    }

    /// <summary>
    /// Makes the quest of the row's kind, copies the shared fields, then lets the shorthands
    /// overwrite some of them. The order matters: moved above the plain copies, the shorthands
    /// would be lost to the row's defaults.
    /// </summary>
    private BaseQuestSO Build(ContentCatalogue catalogue, QuestRow row, HashSet<string> targets)
    {
        var at = row.Name;
        // A row type without an arm of its own, GeneralQuestRow among them, becomes a
        // GeneralQuestSO.
        BaseQuestSO quest = row switch
        {
            LocationQuestRow => new LocationQuestSO { Name = row.Name },
            CinematicQuestRow cinematic => new CinematicQuestSO { Name = row.Name, waitDuration = cinematic.waitDuration },
            TimedQuestRow timed => new TimedQuestSO { Name = row.Name, duration = timed.duration, progressFormat = timed.progressFormat },
            MultiPhaseQuestRow multi => new MultiPhaseQuestSO
            {
                Name = row.Name,
                phases = multi.phases.Select((p, i) => new QuestPhase(
                    Target(catalogue, targets, p.targetPointID, $"{at}.phases[{i}].targetPointID"),
                    p.phaseAdvanceEvent is null ? null : catalogue.Resolve<GameEvent>(p.phaseAdvanceEvent, FileName, $"{at}.phases[{i}].phaseAdvanceEvent"))).ToArray(),
            },
            _ => new GeneralQuestSO { Name = row.Name },
        };
        quest.ID = row.ID;
        quest.questName = row.questName;
        // The quest keeps only the sprite's name; the lookup proves that the sprite exists, and an
        // unknown icon leaves null.
        quest.questIcon = row.questIcon is null ? null : catalogue.Resolve<SpriteAsset>(QuestSprites.IconPrefix + row.questIcon, FileName, $"{at}.questIcon")?.Name;
        quest.isSilentQuest = row.isSilentQuest;
        quest.progressEventArray = Events(catalogue, row.progressEvents, $"{at}.progressEvents");
        quest.targetProgress = row.targetProgress;
        quest.skipCondition = row.skipCondition is null ? null : catalogue.Resolve<SkipConditionSO>(row.skipCondition, FileName, $"{at}.skipCondition");
        // A reward whose product does not resolve turns into null and is filtered out; the amount
        // is copied unchecked.
        quest.questRewardArray = row.rewards
            .Select((r, i) => catalogue.Resolve<BaseGameProductSO>(r.gameProduct, FileName, $"{at}.rewards[{i}].gameProduct") is { } product ? new QuestReward(product, r.amount) : null)
            .OfType<QuestReward>()
            .ToArray();
        quest.xpReward = row.xpReward;
        quest.targetBuildingID = row.targetBuildingID;
        quest.buildingRecipe = row.buildingRecipe is null ? null : catalogue.Resolve<BuildingRecipeData>(row.buildingRecipe, FileName, $"{at}.buildingRecipe");
        quest.isTimerQuest = row.isTimerQuest;
        quest.timeTaskId = row.timeTaskId;
        quest.timerPhaseName = row.timerPhaseName;
        // For "build": "Bar" the quest targets building "Bar", takes the recipe "Recipe_Bar" and
        // waits on the timed task "Build_Bar". These replace whatever the row gave in the fields
        // themselves.
        if (row.build is { } site)
        {
            quest.targetBuildingID = site;
            quest.buildingRecipe = catalogue.Resolve<BuildingRecipeData>("Recipe_" + site, FileName, $"{at}.build");
            quest.isTimerQuest = true;
            quest.timeTaskId = "Build_" + site;
            quest.timerPhaseName = BuildingPhaseName;
        }
        // Runs after "build", so in a row with both, the task ID and phase name come from "tool"
        // while the building target and recipe stay.
        if (row.tool is { } task)
        {
            quest.isToolUpgradeQuest = true;
            quest.toolUpgradeCostsData = catalogue.Resolve<ToolUpgradeCostsData>(ToolUpgradeCostsName, FileName, $"{at}.tool");
            quest.isTimerQuest = true;
            quest.timeTaskId = task;
            quest.timerPhaseName = UpgradingPhaseName;
        }
        // An empty target is allowed on the quest itself and skips the check. Phases and actions
        // call Target directly, so there an empty ID must be listed like any other.
        quest.targetPointID = string.IsNullOrEmpty(row.targetPointID) ? "" : Target(catalogue, targets, row.targetPointID, $"{at}.targetPointID");
        quest.autoFocusCameraOnStart = row.autoFocusCameraOnStart;
        quest.questArrowType = row.questArrowType;
        quest._deferredActivationEvents = Events(catalogue, row.deferredActivationEvents, $"{at}.deferredActivationEvents");
        // ToList keeps null for an action that could not be built, so positions match the file,
        // unlike the filtered rewards and events.
        quest.onStartActions = row.onStartActions.Select((a, i) => Action(catalogue, targets, a, $"{at}.onStartActions[{i}]")).ToList();
        quest.onCompleteActions = row.onCompleteActions.Select((a, i) => Action(catalogue, targets, a, $"{at}.onCompleteActions[{i}]")).ToList();
        return quest;
    }

    /// <summary>
    /// Turns a row into its action, checking targets on the way. A spawn action whose pool key is
    /// unknown gives null before its spawn point is looked at. A new row type needs an arm here, or
    /// it falls through to null.
    /// </summary>
    private IQuestAction? Action(ContentCatalogue catalogue, HashSet<string> targets, QuestActionRow row, string at) => row switch
    {
        CompleteQuestActionRow => new CompleteQuestAction(),
        ShowControlTutorialActionRow => new ShowControlTutorialAction(),
        SetActiveActionRow set => new SetActiveAction { targetPointID = Target(catalogue, targets, set.targetPointID, at + ".targetPointID"), active = set.active },
        CameraFocusActionRow focus => new CameraFocusAction { targetPointID = Target(catalogue, targets, focus.targetPointID, at + ".targetPointID"), focusDuration = focus.focusDuration },
        WaitActionRow wait => new WaitAction { waitDuration = wait.waitDuration },
        FocusDirtyRoomRow => new FocusDirtyRoom(),
        SpawnAndFocusCustomerActionRow spawn => PoolKeyKnown(catalogue, spawn.customerPoolKey, at + ".customerPoolKey")
            ? new SpawnAndFocusCustomerAction { customerPoolKey = spawn.customerPoolKey, spawnPointID = Target(catalogue, targets, spawn.spawnPointID, at + ".spawnPointID"), focusDuration = spawn.focusDuration }
            : null,
        _ => null,
    };

    /// <summary>
    /// Pool items are filed under the key's text form, so the key is turned into a string for the
    /// lookup.
    /// </summary>
    private bool PoolKeyKnown(ContentCatalogue catalogue, PoolKey key, string at) => catalogue.Resolve<PoolItemData>(key.ToString(), FileName, at) is not null;

    /// <summary>
    /// Unknown events are left out of the result, so it can be shorter than the names given; the
    /// index in the path is taken before the filter.
    /// </summary>
    private GameEvent[] Events(ContentCatalogue catalogue, string[] names, string at) =>
        names.Select((name, i) => catalogue.Resolve<GameEvent>(name, FileName, $"{at}[{i}]")).OfType<GameEvent>().ToArray();

    /// <summary>
    /// Returns the ID even when it is not listed, so that the caller can finish building and
    /// further problems come to light.
    /// </summary>
    private string Target(ContentCatalogue catalogue, HashSet<string> targets, string id, string at)
    {
        if (!targets.Contains(id)) catalogue.Report(new ContentProblem(FileName, at, id, "target"));
        return id;
    }

    /// <summary>
    /// Accepts only the hyphenated form without braces, with lower-case hex digits. An ID with a
    /// block such as "00AB" parses as a GUID and is still reported, because of its capitals.
    /// </summary>
    private void CheckGuid(ContentCatalogue catalogue, string id, string at)
    {
        // Lower case read from the digits themselves: casing through a culture starts the collation library first.
        if (!Guid.TryParseExact(id, "D", out _) || id.AsSpan().IndexOfAnyInRange('A', 'F') >= 0)
            catalogue.Report(new ContentProblem(FileName, at, id, "GUID", "gives the non-GUID"));
    }
}
