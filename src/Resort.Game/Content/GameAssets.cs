using Engine;
using Resort.Game.Content.Catalogue;
using Resort.Game.Content.Data;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Sound;
using Resort.Game.World.Gathering;
using Resort.Game.World.Levels;

namespace Resort.Game.Content;

/// <summary>
/// Every data asset of one run, read through the content catalogue: pools, currencies, sounds with their synthesised
/// clips and haptics, game events, recipes, tools, levels, resource nodes and quests. Assets refer to each other by name.
/// </summary>
public sealed class GameAssets
{
    public const string AllGatherablesName = "AllGatherables";
    public const string PlayerLevelsName = "PlayerLevels";
    public const string MainQuestListName = "MainQuestList";

    private GameAssets(ContentCatalogue catalogue)
    {
        Catalogue = catalogue;
        Templates = catalogue.All<Template>().ToDictionary(t => t.Name, StringComparer.Ordinal);
        Pools = catalogue.All<PoolItemData>();
        Currencies = catalogue.All<CurrencySO>();
        Events = catalogue.All<GameEvent>().ToDictionary(e => e.Name, StringComparer.Ordinal);
        SoundEffects = catalogue.All<SoundEffectSO>().ToDictionary(e => e.Name, StringComparer.Ordinal);
        SoundCollections = catalogue.All<SoundCollectionSO>().ToDictionary(c => c.Name, StringComparer.Ordinal);
        var sounds = catalogue.Get<SoundTable>(SoundTable.AssetName);
        Haptics = sounds.Haptics;
        SoundEvents = sounds.SoundEvents;
        ButtonClickSoundEffect = sounds.ButtonClickSoundEffect!;
        Tools = catalogue.Get<ToolSet>(ToolSet.AssetName);
        PlayerLevels = catalogue.Get<LevelConfigSO>(PlayerLevelsName);
        AllGatherables = catalogue.Get<AllGatherableTemplatesSO>(AllGatherablesName);
        MainQuestList = catalogue.Get<QuestListSO>(MainQuestListName);
    }

    public ContentCatalogue Catalogue { get; }

    public IReadOnlyDictionary<string, Template> Templates { get; }

    public IReadOnlyList<PoolItemData> Pools { get; }

    public IReadOnlyList<CurrencySO> Currencies { get; }

    public IReadOnlyDictionary<string, GameEvent> Events { get; }

    public IReadOnlyDictionary<string, SoundEffectSO> SoundEffects { get; }

    public IReadOnlyDictionary<string, SoundCollectionSO> SoundCollections { get; }

    /// <summary>The haptic each sound asset goes with.</summary>
    public IReadOnlyDictionary<string, HapticService.HapticType> Haptics { get; }

    /// <summary>For each sound effect, the events it sounds for.</summary>
    public IReadOnlyDictionary<string, GameEventList> SoundEvents { get; }

    public SoundEffectSO ButtonClickSoundEffect { get; }

    public ToolSet Tools { get; }

    public LevelConfigSO PlayerLevels { get; }

    public AllGatherableTemplatesSO AllGatherables { get; }

    /// <summary>The game's quest chain.</summary>
    public QuestListSO MainQuestList { get; }

    public CurrencySO Money => Currencies.First(c => c.currencyType == CurrencyType.Money);

    /// <summary>The data files in the order their phases fill the catalogue.</summary>
    public static IReadOnlyList<IContentFile> Files { get; } = [new LeafContent(), new RecipesContent(), new ToolsContent(), new LevelsContent(), new NodesContent(), new QuestsContent()];

    /// <summary>Reads every data file; throws a <see cref="ContentException"/> naming every unresolved name.</summary>
    public static GameAssets Load() => new(ContentLoader.Load(Files));

    public GatherableNodeTemplate Node(string name) => Catalogue.Get<GatherableNodeTemplate>(name);
}
