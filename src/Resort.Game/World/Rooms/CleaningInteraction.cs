/*
 * Runs the sweeping of a dirty room as a routine bound to the player's stay in the trigger.
 * Entering picks up the player's animator and held items and starts Clean, which fills one item's
 * progress after another and hands over to Complete after the last. Leaving stops the routine and
 * sets the item index back to zero. The routine field tells whether a run is going on, so both
 * leaving and completing must clear it before another can start.
 */
using System.Collections;
using Engine;
using Engine.Particles;
using Engine.Physics;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Utilities;
using Resort.Game.World.Characters;
using Resort.Game.World.Effects;
using Resort.Game.World.Items;

namespace Resort.Game.World.Rooms;

/// <summary>
/// A room's cleaning spot: while the player stands in it and the room is dirty, the player sweeps and the room's
/// items are cleaned one after another; leaving starts the room over; the last item cleans the room.
/// </summary>
public sealed class CleaningInteraction : Behaviour
{
    public const float CleanedEffectSeconds = 3f;

    public ResortBuilding? _targetBuilding;
    public float _cleaningDurationPerItem = 1f;
    public QuestInteractable? _questInteractable;

    private bool _isCleaning;
    /// <summary>
    /// The item being cleaned, counted from zero; the run is over when it reaches _totalItems.
    /// </summary>
    private int _currentItemIndex;
    private int _totalItems;
    private AnimationController? _playerAnimator;
    private ActionItemManager? _actionItemManager;
    private Routine? _cleaningRoutine;
    private ParticleEmitter? _dustParticle;
    private ParticleService? _particleService;

    public bool IsCleaning => _isCleaning;

    public int CurrentItemIndex => _currentItemIndex;

    /// <summary>
    /// Looked up once; without the service it stays null and the cleaning runs without particles.
    /// </summary>
    protected override void Awake() => _particleService = ServiceLocator.HasService<ParticleService>() ? ServiceLocator.GetService<ParticleService>() : null;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || _targetBuilding is not { NeedsCleaning: true } room) return;
        if (ServiceLocator.HasService<Player>())
        {
            var player = ServiceLocator.GetService<Player>()!;
            _playerAnimator = player.AnimationController;
            _actionItemManager = player.ActionItemManager;
        }
        _totalItems = room.GetTotalCleanableItems();
        // A second enter while a run is going on keeps that run and starts no other.
        _cleaningRoutine ??= StartRoutine(Clean(room));
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (_cleaningRoutine is not null) StopRoutine(_cleaningRoutine);
        _cleaningRoutine = null;
        _currentItemIndex = 0;
        _isCleaning = false;
        // Only a room that is still dirty loses its progress; one already cleaned is left as it
        // is.
        if (_targetBuilding is { NeedsCleaning: true } room) room.ResetCleaningProgress();
        _playerAnimator?.SetBool(AnimationKeys.IsCleaning, false);
        _playerAnimator = null;
        _actionItemManager?.HideAllItems();
        _actionItemManager = null;
    }

    private IEnumerator Clean(ResortBuilding room)
    {
        _isCleaning = true;
        _playerAnimator?.SetBool(AnimationKeys.IsCleaning, true);
        // The emitter is kept in its field, so a run that finds one there does not spawn another.
        if (_dustParticle is null && _particleService is not null && _actionItemManager?.DustParticlePoint is { } dustPoint)
            _dustParticle = _particleService.SpawnParticle(ParticleType.Dust, dustPoint);
        _actionItemManager?.ShowItem(ActionItemType.Broom);
        // A room with no cleanable items is finished at once, before any item is touched by index.
        if (_currentItemIndex >= _totalItems)
        {
            yield return Complete(room);
            yield break;
        }
        var itemTimer = 0f;
        while (true)
        {
            // Checked at the top of the pass, so a full bar is shown for a frame before the item
            // completes. With 1 s per item and frames of 0.4 s, progress reads 0.4, 0.8 and 1; the
            // fourth pass completes the item and starts the next at 0.4. The extra 0.2 s is
            // dropped.
            while (itemTimer >= _cleaningDurationPerItem)
            {
                room.CompleteItemCleaning(_currentItemIndex);
                _currentItemIndex++;
                if (_currentItemIndex >= _totalItems)
                {
                    yield return Complete(room);
                    yield break;
                }
                itemTimer = 0f;
            }
            itemTimer += Time.DeltaTime;
            room.UpdateItemCleaningProgress(_currentItemIndex, Math.Clamp(itemTimer / _cleaningDurationPerItem, 0f, 1f));
            yield return null;
        }
    }

    /// <summary>
    /// Ends the sweeping visuals first, waits a frame, then marks the room clean. The state is
    /// reset before the quest is told, so whatever the quest sets off finds this spot idle.
    /// </summary>
    private IEnumerator Complete(ResortBuilding room)
    {
        _playerAnimator?.SetBool(AnimationKeys.IsCleaning, false);
        _actionItemManager?.HideAllItems();
        if (_dustParticle is not null)
        {
            _particleService?.DespawnParticle(_dustParticle);
            _dustParticle = null;
        }
        if (_particleService?.SpawnParticle(ParticleType.BuildingCleaned, Transform) is { } cleaned)
            StartRoutine(ReturnLater(cleaned));
        yield return null;
        room.CleanRoom();
        _cleaningRoutine = null;
        _isCleaning = false;
        _currentItemIndex = 0;
        _questInteractable?.InteractAndComplete();
    }

    private IEnumerator ReturnLater(ParticleEmitter effect)
    {
        yield return Helpers.GetWait(CleanedEffectSeconds);
        if (IsAlive(effect) && effect.GameObject.ActiveSelf) _particleService?.DespawnParticle(effect);
    }
}
