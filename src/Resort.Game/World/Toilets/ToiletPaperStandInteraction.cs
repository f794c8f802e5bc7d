/*
 * Fills the player's carried stack while the player stays in the trigger. OnTriggerStay does the
 * work: it makes sure the player's parts are held, checks that the stack exists and has room, then
 * adds a roll each time _timer reaches takeInterval. TakePlayerParts caches those parts for the
 * length of the visit, and OnTriggerExit drops them.
 */
using System.Globalization;
using Engine;
using Engine.Logging;
using Engine.Physics;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Services;
using Resort.Game.World.Characters;
using Resort.Game.World.Items;

namespace Resort.Game.World.Toilets;

/// <summary>The paper stand: while the player stands at it, one roll goes onto the carried stack every interval until the stack is full.</summary>
public sealed class ToiletPaperStandInteraction : Behaviour, IQuestPhaseCondition
{
    public float takeInterval = 0.05f;
    public bool disableMovementWhileTaking;
    public QuestInteractable? questInteractable;

    private float _timer;
    private ActionItemManager? _actionItemManager;
    private PlayerMovement? _playerMovement;

    /// <summary>Fetching paper is done while the player carries some.</summary>
    public bool IsPhaseDone => ServiceLocator.HasService<Player>() && ServiceLocator.GetService<Player>()!.ActionItemManager is { SupplyCount: > 0 };

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        TakePlayerParts();
        // Starts full, so the first roll comes on the first stay call instead of one interval
        // later.
        _timer = takeInterval;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        // Asked again on each call, so a player service that was not there on entering is still
        // picked up; once the item manager is held this returns at once.
        TakePlayerParts();
        if (_actionItemManager is not { } items)
        {
            Debug.LogError("PATLADIK: ActionItemManager NULL! Player referansi alinamadi.");
            return;
        }
        if (items.SupplyStack is null)
        {
            Debug.LogError("PATLADIK: SupplyStack NULL! ActionItemManager listesinde StackableSupply eksik.");
            return;
        }
        // Has to come before the full check: with a capacity of 0, 0 >= 0 would pass for a full
        // stack and return without the error.
        if (items.MaxSupplyCount <= 0)
        {
            Debug.LogError("PATLADIK: Max Supply Count SIFIR! ActionItemManager uzerinden kapasiteyi arttir.");
            return;
        }
        if (items.SupplyCount >= items.MaxSupplyCount)
        {
            if (disableMovementWhileTaking && _playerMovement is not null) _playerMovement.CanMove = true;
            return;
        }
        if (disableMovementWhileTaking && _playerMovement is not null) _playerMovement.CanMove = false;
        _timer += Time.FixedDeltaTime;
        if (_timer < takeInterval) return;
        // Zeroed before the attempt, so a refused roll waits a whole interval too. Time beyond the
        // interval is dropped: with steps of 0.02 s and an interval of 0.05 s, a roll comes every
        // third step, at 0.06 s.
        _timer = 0f;
        if (!items.TryAddSupply(1))
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "PATLADIK: TryAddSupply false dondu! Mevcut Count: {0}", items.SupplyCount));
        else questInteractable?.InteractAndComplete();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        _timer = 0f;
        // Leaving before the stack is full would otherwise keep the movement lock set during
        // taking.
        if (_playerMovement is not null) _playerMovement.CanMove = true;
        _actionItemManager = null;
        _playerMovement = null;
    }

    private void TakePlayerParts()
    {
        if (_actionItemManager is not null || !ServiceLocator.HasService<Player>()) return;
        var player = ServiceLocator.GetService<Player>()!;
        _actionItemManager = player.ActionItemManager;
        if (_actionItemManager is null) Debug.LogError("REFERANBS yok palwyerde");
        _playerMovement = player.PlayerMovement;
        _actionItemManager?.ShowItem(ActionItemType.StackableSupply);
    }
}
