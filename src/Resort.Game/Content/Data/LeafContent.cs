/*
 * Fills the catalogue with the assets that later phases look up by name: templates and sprites
 * made in code, then events, sounds, currencies and pools read from the shipped JSON. Order
 * matters inside Load too, since a name resolves only against what has already been added. A name
 * that resolves to nothing is noted in the catalogue and loading goes on, so ContentLoader can
 * report the misses together at the end; an unknown synth step throws at once instead.
 */
using Engine;
using Engine.Audio;
using Engine.UI;
using Resort.Game.Content.Catalogue;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Sound;

namespace Resort.Game.Content.Data;

/// <summary>Assets that name no other data asset: templates, sprites, events, sounds, currencies and pools.</summary>
internal sealed class LeafContent : IContentFile
{
    public string FileName => "pools.json, currency.json, events.json, sounds.json";

    public ContentPhase Phase => ContentPhase.Leaves;

    public void Load(ContentCatalogue catalogue)
    {
        // Stands where a file name would in problem reports, since these assets are built in code.
        const string code = "templates";
        // Templates go in first because the currency and pool rows below resolve theirs by name.
        // When two share a name, the first stays and the second is noted as a problem.
        foreach (var template in PoolTemplates.Create().Values
                     .Append(UiTemplates.CreateCoinFlowPiece())
                     .Concat(ToolTemplates.Create())
                     .Append(FeedbackTemplates.CreateHealthBar())
                     .Append(FeedbackTemplates.CreateDamageText())
                     .Append(FeedbackTemplates.CreateInteractLoadingBar())
                     .Append(HudTemplates.CreateInventorySlot())
                     .Append(ConstructionTemplates.CreateCostRow())
                     .Concat(DrinkTemplates.Create()))
            catalogue.Add(template.Name, template, code);
        GameSprites.Register();
        BuildingSprites.Register();
        QuestSprites.Register();
        FeedbackSprites.Register();
        SignTemplates.Register();
        // Only names the atlas lists at this moment become SpriteAssets, which NodesContent
        // resolves its sprite fields against, so the Register calls have to stay above this line.
        foreach (var name in SpriteAtlas.Names) catalogue.Add(name, new SpriteAsset(name), "sprites");

        // Events precede the drink guest's template and the sounds, as both resolve GameEvents by
        // name.
        foreach (var entry in DataFiles.Read<EventEntry[]>("events.json"))
            catalogue.Add(entry.name, new GameEvent(entry.name, entry.logRaise), "events.json");
        // The drink guest's template raises its quest event when it pays.
        catalogue.Add(QuestGuestTemplates.DrinkGuestName,
            QuestGuestTemplates.CreateDrinkGuest(catalogue.Resolve<GameEvent>("Evt_QuestGuestPaid", code, QuestGuestTemplates.DrinkGuestName)), code);

        LoadSounds(catalogue);

        foreach (var c in DataFiles.Read<CurrencyEntry[]>("currency.json"))
            catalogue.Add(c.Name, new CurrencySO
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
                flowPieceTemplate = catalogue.Resolve<Template>(c.flowPieceTemplate, "currency.json", $"{c.Name}.flowPieceTemplate"),
                defaultFlowProperties = new FlowProperties { flowCount = c.defaultFlowProperties.flowCount, radius = c.defaultFlowProperties.radius },
            }, "currency.json");

        // The key's text becomes the asset name, which is how NodesContent finds the pool for a
        // DropItemKey or HitVfxKey.
        foreach (var p in DataFiles.Read<PoolEntry[]>("pools.json"))
        {
            var template = catalogue.Resolve<Template>(p.Template, "pools.json", $"{p.Key}.Template");
            // A pool whose template is missing is left out, so a node kind that uses its key is
            // reported as well.
            if (template is not null) catalogue.Add(p.Key.ToString(), new PoolItemData(p.Key, template, p.PrewarmCount, p.Expandable), "pools.json");
        }
    }

    /// <summary>
    /// Adds the effects and collections first, then one SoundTable that joins haptics, triggering
    /// events and the button click by sound name. It must run after the events are in the
    /// catalogue.
    /// </summary>
    private static void LoadSounds(ContentCatalogue catalogue)
    {
        const string file = "sounds.json";
        var sounds = DataFiles.Read<SoundsFile>(file);
        foreach (var e in sounds.effects) catalogue.Add(e.name, new SoundEffectSO(e.name, Synthesise(e.name, e.clip), e.soundData), file);
        // Clips are named by position: a collection "Hit" with two clips yields "Hit_0" and
        // "Hit_1".
        foreach (var c in sounds.collections)
            catalogue.Add(c.name, new SoundCollectionSO(c.name, c.clips.Select((clip, i) => Synthesise($"{c.name}_{i}", clip)).ToArray(), c.willPlayRandom, c.soundData), file);

        // Effects and collections share this table, so a name used by both throws an
        // ArgumentException here, even though the catalogue keeps the two kinds apart.
        var haptics = sounds.effects.Select(e => (e.name, e.haptic)).Concat(sounds.collections.Select(c => (c.name, c.haptic)))
            .ToDictionary(p => p.name, p => p.haptic, StringComparer.Ordinal);
        // An effect without events gets an empty list. Event names that do not resolve are noted,
        // come back as null and are dropped by OfType.
        var soundEvents = sounds.effects.ToDictionary(
            e => e.name,
            e => new GameEventList((e.events ?? []).Select(name => catalogue.Resolve<GameEvent>(name, file, $"{e.name}.events")).OfType<GameEvent>().ToArray()),
            StringComparer.Ordinal);
        var click = catalogue.Resolve<SoundEffectSO>(sounds.buttonClickSoundEffect, file, "buttonClickSoundEffect");
        catalogue.Add(SoundTable.AssetName, new SoundTable(haptics, soundEvents, click), file);
    }

    /// <summary>
    /// Plays the steps in order into a synth made for this clip alone, then builds the clip under
    /// the given name.
    /// </summary>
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
