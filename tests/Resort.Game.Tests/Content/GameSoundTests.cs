/*
 * Raises world events, clicks real buttons and hits a node, then looks at which audio sources are
 * playing and, for buttons, at the last haptic pattern. PlayingClips is the shared probe and sees
 * only what sounds at that moment, so a check either lets earlier sounds run out or looks for one
 * particular clip. WorldSounds holds the expected sound for each world event, and UiDriver clicks
 * at a button's place on the screen.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Devices;
using Engine.Storage;
using Engine.UI;
using Resort.Game.Content;
using Resort.Game.Content.Scenes;
using Resort.Game.Content.Templates;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Quests.Actions;
using Resort.Game.Framework.Services;

using Resort.Game.Tests.Support;
using Resort.Game.World.Tools;
using TestSupport;

namespace Resort.Game.Tests.Content;

/// <summary>Every sound of the game plays where it belongs: world events, the buttons that have their own, node hits.</summary>
public class GameSoundTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Each world event and the one sound it sounds; events missing here sound nothing.</summary>
    private static readonly (string Event, string Sound)[] WorldSounds =
    [
        ("Evt_Bungalow1Built", "Sfx_BuildDone"), ("Evt_Bungalow2Built", "Sfx_BuildDone"), ("Evt_Bungalow3Built", "Sfx_BuildDone"),
        ("Evt_DockBuilt", "Sfx_BuildDone"), ("Evt_ToiletBlockBuilt", "Sfx_BuildDone"), ("Evt_WaterPumpBuilt", "Sfx_BuildDone"),
        ("Evt_PoolBuilt", "Sfx_BuildDone"), ("Evt_BarBuilt", "Sfx_BuildDone"),
        ("Evt_CheckIn", "Sfx_CheckIn"), ("Evt_NoRoomAvailable", "Sfx_NoRoom"),
        ("Evt_CoinsCollected", "Sfx_Coins"), ("Evt_QuestGuestPaid", "Sfx_Coins"),
        ("Evt_RoomCleaned", "Sfx_Clean"), ("Evt_ToiletPaperDelivered", "Sfx_Clean"),
        ("Evt_PaperTaken", "Sfx_Paper"), ("Evt_DrinkPickedUp", "Sfx_Tray"),
        ("Evt_ToolLevel2", "Sfx_LevelUp"), ("Evt_ToolLevel3", "Sfx_LevelUp"), ("Evt_ToolLevel4", "Sfx_LevelUp"),
        ("Evt_ToolWarning", "Sfx_Denied"), ("Evt_WaterGuestArrived", "Sfx_Alert"), ("Evt_ReceptionistHired", "Sfx_Hire"),
    ];

    /// <summary>
    /// Gives one entry for each playing source, so a clip started twice appears twice and fails a
    /// check for a single sound.
    /// </summary>
    private static AudioClip?[] PlayingClips() =>
        EngineObject.FindObjectsOfType<AudioSource>().Where(s => s.IsPlaying).Select(s => s.Clip).ToArray();

    [Fact]
    public void Every_world_event_sounds_its_one_sound_and_the_others_sound_nothing()
    {
        var assets = _game.StartGame();

        var wrong = new List<string>();
        foreach (var (name, gameEvent) in assets.Events)
        {
            // Lets the previous event's sound run out; the check for silence makes sure that
            // whatever plays next belongs to this event.
            _game.StepSeconds(1f);
            var before = PlayingClips();
            Assert.Empty(before);
            gameEvent.Raise();
            // Read without a step in between, so the sound has to start while the event is being
            // raised.
            var played = PlayingClips().Select(c => c?.Name).ToArray();
            // Goes from the event to its row and on to the clip's name. An event without a row
            // gives an empty list, which means it must stay silent.
            var expected = WorldSounds.Where(row => row.Event == name).Select(row => assets.SoundEffects[row.Sound].audioClip.Name).ToArray();
            // Mismatches are collected so that one run names each wrong event, not just the first.
            if (!played.SequenceEqual(expected)) wrong.Add($"{name}: played [{string.Join(", ", played)}], expected [{string.Join(", ", expected)}]");
        }

        Assert.Empty(wrong);
        // Checks the table itself: the loop only visits events that exist, so a row with a
        // misspelt name would otherwise go unnoticed.
        Assert.All(WorldSounds, row => Assert.Contains(row.Event, assets.Events.Keys));
    }

    [Fact]
    public void The_tool_station_buttons_sound_deposit_skip_and_close_with_their_haptics()
    {
        // Written before the game starts, so the tool station is already revealed when the scene
        // is built.
        Prefs.SetInt(SetActiveAction.KeyPrefix + ToolStationArea.RevealId, 1);
        var assets = _game.StartGame();
        var ui = new UiDriver(_game.Host);
        // The money, logs and plastic given here are exactly what the upgrade from level 1 costs:
        // 60, 15 and 5.
        ServiceLocator.GetService<CurrencyService>()!.AddCurrency(CurrencyType.Money, 60, false);
        WorldProbe.Inventory.AddItem(PoolKey.WoodLog, 15);
        WorldProbe.Inventory.AddItem(PoolKey.Plastic, 5);
        WorldProbe.Place(ToolStationArea.Position + new Vector3(0, 0, -1.2f));
        _game.StepSeconds(0.5f);
        var station = EngineObject.FindObjectOfType<ToolUpgradeStation>()!;
        var slots = station.Popup!.SlotContainer!.Children.Select(c => c.GetComponent<ToolUpgradeRequirementSlotUI>()!).ToArray();

        ClickAndExpect(ui, slots[0].addButton!.GetComponent<RectTransform>()!, assets, "Sfx_Deposit", HapticPattern.LightImpact);
        // The other requirements are paid as well, because the skip button belongs to the upgrade
        // that runs once everything has been deposited.
        foreach (var slot in slots.Skip(1)) ui.ClickAt(RectTransformUtility.CenterScreenPoint(slot.addButton!.GetComponent<RectTransform>()!));
        _game.StepSeconds(1f);
        ClickAndExpect(ui, ui.Find<RectTransform>(TimerTemplates.SkipButtonName), assets, "Sfx_Skip", HapticPattern.MediumImpact);
        _game.StepSeconds(4f);
        Assert.NotNull(EngineObject.FindObjectOfType<ToolUpgradeInfoPopup>());
        _game.StepSeconds(1f);
        ClickAndExpect(ui, ui.Find<RectTransform>("CloseButton"), assets, "Sfx_Close", HapticPattern.Selection);
    }

    private void ClickAndExpect(UiDriver ui, RectTransform button, GameAssets assets, string sound, HapticPattern haptic)
    {
        _game.StepSeconds(0.5f);
        // Cleared just before the click, so the last pattern can only come from this button.
        Haptics.ClearHistory();
        ui.ClickAt(RectTransformUtility.CenterScreenPoint(button));

        // Asks only that the button's clip is among those playing, as other sounds may overlap
        // with it.
        Assert.Contains(assets.SoundEffects[sound].audioClip, PlayingClips());
        Assert.Equal(haptic, Haptics.LastPattern);
    }

    [Fact]
    public void A_node_hit_plays_one_clip_of_the_hit_collection_however_many_points_it_takes()
    {
        var assets = _game.StartGame();
        var palm = WorldProbe.NodesOf("Node_PalmTree", IslandLook.PlayerSpawn)[0];

        // Two points in one hit: a sound for each point would leave two sources playing and fail
        // the check for a single clip.
        palm.TakeDamage(2, palm.Transform.Position);

        var played = Assert.Single(PlayingClips());
        // Any clip of the collection will do, so the test does not depend on which one is picked.
        Assert.Contains(played, assets.SoundCollections["Sfx_Hit"].audioClipArray);
    }
}
