using Engine;
using Engine.Audio;
using Resort.Game.Content.Data;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Sound;

namespace Resort.Game.Content;

/// <summary>
/// Every data asset of one run, read from the data files: pools, currencies, sounds with their synthesised clips and
/// haptics, and the game event channels. Assets refer to each other by name.
/// </summary>
public sealed class GameAssets
{
    private GameAssets()
    {
    }

    public IReadOnlyDictionary<string, Template> Templates { get; private init; } = new Dictionary<string, Template>();

    public IReadOnlyList<PoolItemData> Pools { get; private init; } = [];

    public IReadOnlyList<CurrencySO> Currencies { get; private init; } = [];

    public IReadOnlyDictionary<string, GameEvent> Events { get; private init; } = new Dictionary<string, GameEvent>();

    public IReadOnlyDictionary<string, SoundEffectSO> SoundEffects { get; private init; } = new Dictionary<string, SoundEffectSO>();

    public IReadOnlyDictionary<string, SoundCollectionSO> SoundCollections { get; private init; } = new Dictionary<string, SoundCollectionSO>();

    /// <summary>The haptic each sound asset goes with.</summary>
    public IReadOnlyDictionary<string, HapticService.HapticType> Haptics { get; private init; } = new Dictionary<string, HapticService.HapticType>();

    /// <summary>For each sound effect, the events it sounds for.</summary>
    public IReadOnlyDictionary<string, string[]> SoundEvents { get; private init; } = new Dictionary<string, string[]>();

    public SoundEffectSO ButtonClickSoundEffect { get; private init; } = null!;

    public CurrencySO Money => Currencies.First(c => c.currencyType == CurrencyType.Money);

    public static GameAssets Load()
    {
        var templates = new Dictionary<string, Template>(PoolTemplates.Create(), StringComparer.Ordinal);
        var coin = UiTemplates.CreateCoinFlowPiece();
        templates[coin.Name] = coin;

        var pools = DataFiles.Read<PoolEntry[]>("pools.json")
            .Select(p => new PoolItemData(p.Key, Lookup(templates, p.Template), p.PrewarmCount, p.Expandable))
            .ToArray();
        var currencies = DataFiles.Read<CurrencyEntry[]>("currency.json").Select(c => new CurrencySO
        {
            Name = c.Name,
            currencyType = c.currencyType,
            saveKey = c.saveKey,
            defaultValue = c.defaultValue,
            canBeNegative = c.canBeNegative,
            hasTempAmount = c.hasTempAmount,
            isTempAmountSaved = c.isTempAmountSaved,
            canTempAmountBeNegative = c.canTempAmountBeNegative,
            icon = c.icon,
            flowPieceTemplate = Lookup(templates, c.flowPieceTemplate),
            defaultFlowProperties = new FlowProperties { flowCount = c.defaultFlowProperties.flowCount, radius = c.defaultFlowProperties.radius },
        }).ToArray();
        var events = DataFiles.Read<EventEntry[]>("events.json").ToDictionary(e => e.name, e => new GameEvent(e.name, e.logRaise), StringComparer.Ordinal);

        var sounds = DataFiles.Read<SoundsFile>("sounds.json");
        var effects = sounds.effects.ToDictionary(e => e.name, e => new SoundEffectSO(e.name, Synthesise(e.name, e.clip), e.soundData), StringComparer.Ordinal);
        var collections = sounds.collections.ToDictionary(
            c => c.name,
            c => new SoundCollectionSO(c.name, c.clips.Select((clip, i) => Synthesise($"{c.name}_{i}", clip)).ToArray(), c.willPlayRandom, c.soundData),
            StringComparer.Ordinal);
        var haptics = sounds.effects.Select(e => (e.name, e.haptic)).Concat(sounds.collections.Select(c => (c.name, c.haptic)))
            .ToDictionary(p => p.name, p => p.haptic, StringComparer.Ordinal);
        var soundEvents = sounds.effects.ToDictionary(e => e.name, e => e.events ?? [], StringComparer.Ordinal);
        foreach (var name in soundEvents.Values.SelectMany(names => names))
            if (!events.ContainsKey(name)) throw new InvalidOperationException($"sounds.json names the unknown event {name}.");

        return new GameAssets
        {
            Templates = templates,
            Pools = pools,
            Currencies = currencies,
            Events = events,
            SoundEffects = effects,
            SoundCollections = collections,
            Haptics = haptics,
            SoundEvents = soundEvents,
            ButtonClickSoundEffect = effects[sounds.buttonClickSoundEffect],
        };
    }

    private static Template Lookup(IReadOnlyDictionary<string, Template> templates, string name) =>
        templates.TryGetValue(name, out var template) ? template : throw new InvalidOperationException($"There is no template named {name}.");

    private static AudioClip Synthesise(string name, IEnumerable<SynthStep> steps)
    {
        var synth = new SoundSynth();
        foreach (var step in steps)
        {
            switch (step.kind)
            {
                case "tone": synth.Tone(step.hz, step.seconds, step.volume, step.wave); break;
                case "sweep": synth.Sweep(step.hz, step.toHz, step.seconds, step.volume, step.wave); break;
                case "chord": synth.Chord(step.chord ?? [], step.seconds, step.volume, step.wave); break;
                case "noise": synth.Noise(step.seconds, step.volume); break;
                case "silence": synth.Silence(step.seconds); break;
                default: throw new InvalidOperationException($"The sound {name} has an unknown step kind {step.kind}.");
            }
        }
        return synth.Build(name);
    }
}
