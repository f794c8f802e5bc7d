using Engine;
using Engine.Physics;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.Services;
using Resort.Game.World.Characters;
using Resort.Game.World.Items;

namespace Resort.Game.World.Bar;

/// <summary>The bar counter: a player standing at it is handed a tray with a drink every one to two seconds.</summary>
public sealed class BarDrinkPickupInteraction : Behaviour
{
    public float takeIntervalMin = 1f;
    public float takeIntervalMax = 2f;
    public bool disableMovementWhileTaking;
    public GameEvent? onDrinkPickedUp;

    private float _timer;
    private float _target;
    private ActionItemManager? _actionItemManager;
    private PlayerMovement? _playerMovement;

    /// <summary>How long the drink being poured now takes.</summary>
    public float CurrentTarget => _target;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || !ServiceLocator.HasService<Player>()) return;
        var player = ServiceLocator.GetService<Player>()!;
        _actionItemManager = player.ActionItemManager;
        _playerMovement = player.PlayerMovement;
        _timer = 0f;
        _target = NextInterval();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Player") || _actionItemManager is null) return;
        if (disableMovementWhileTaking && _playerMovement is not null) _playerMovement.CanMove = false;
        _timer += Time.FixedDeltaTime;
        if (_timer < _target) return;
        _timer = 0f;
        _target = NextInterval();
        _actionItemManager.ShowItem(ActionItemType.Tray);
        onDrinkPickedUp?.Raise();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        // Only a lock of its own is lifted: another station may hold the player still.
        if (disableMovementWhileTaking && _playerMovement is not null) _playerMovement.CanMove = true;
        _actionItemManager = null;
        _playerMovement = null;
        _timer = 0f;
    }

    private float NextInterval() => Chance.Range(takeIntervalMin, takeIntervalMax);
}
