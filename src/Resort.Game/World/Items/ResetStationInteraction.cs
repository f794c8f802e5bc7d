/*
 * Starts a throw when the player enters the trigger, choosing by what ActionItemManager says is
 * held. A stack runs as a tween sequence that pops one piece per step and clears the supply at the
 * end; a drink is a single jump. Both are bracketed by BeginThrow and EndThrow, and _isThrowing
 * turns away new entries in between. The callbacks capture what they need, so a running throw does
 * not depend on the player staying inside.
 */
using Engine;
using Engine.Physics;
using Engine.Tweens;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Services;
using Resort.Game.World.Characters;

namespace Resort.Game.World.Items;

/// <summary>
/// A trash point: a player carrying a stack of supplies throws it into the bin piece by piece, or the drink off its
/// tray, standing still meanwhile.
/// </summary>
public sealed class ResetStationInteraction : Behaviour
{
    public Transform? trashTarget;
    public float jumpPower = 3f;
    public float jumpDuration = 0.5f;
    public float throwDelay = 0.15f;
    public bool lockMovementWhileThrowing = true;

    private ActionItemManager? _actionItemManager;
    private PlayerMovement? _playerMovement;
    private bool _isThrowing;

    public bool IsThrowing => _isThrowing;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || _isThrowing || !ServiceLocator.HasService<Player>()) return;
        var player = ServiceLocator.GetService<Player>()!;
        _actionItemManager = player.ActionItemManager;
        _playerMovement = player.PlayerMovement;
        if (_actionItemManager is null) return;
        if (_actionItemManager.CurrentType == ActionItemType.StackableSupply) ThrowStack(_actionItemManager);
        else if (_actionItemManager.CurrentType == ActionItemType.Tray) ThrowDrink(_actionItemManager);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        // Only the cached references go. A running throw keeps its own items and movement, so it
        // still finishes and unlocks the player.
        _actionItemManager = null;
        _playerMovement = null;
    }

    private void ThrowStack(ActionItemManager items)
    {
        // Nothing is locked yet at this point, so an empty or missing pile can simply empty the
        // hands and return.
        if (items.SupplyStack is not { Count: > 0 } stack)
        {
            items.HideAllItems();
            return;
        }
        var locked = BeginThrow();
        var kind = stack.GetPoolKey();
        // Fixed before the first pop, because each ThrowOne shrinks stack.Count.
        var count = stack.Count;
        var sequence = Tween.Sequence();
        for (var i = 0; i < count; i++)
        {
            sequence.AppendCallback(() => ThrowOne(stack, kind));
            // Gaps lie only between pieces: 4 pieces at 0.15 seconds take 0.45 seconds. The
            // sequence does not wait for the jumps, so movement returns while the last piece is
            // still flying.
            if (i < count - 1) sequence.AppendInterval(throwDelay);
        }
        sequence.OnComplete(() =>
        {
            // Popping pieces changes only the visible pile; this sets the carried count to zero as
            // well.
            items.ClearSupply();
            EndThrow(locked);
        });
    }

    private void ThrowDrink(ActionItemManager items)
    {
        if (items.GetItemFromTray() is not { } drink)
        {
            items.HideAllItems();
            return;
        }
        var locked = BeginThrow();
        // Detached before HideAllItems, since a cup still parented under a deactivated item would
        // vanish with it. Its world position is kept, so the jump starts from where it stood.
        drink.Transform.SetParent(null, true);
        items.HideAllItems();
        // With no target there is no tween to finish the job, so the cup is despawned and the
        // throw ended right here.
        if (trashTarget is null)
        {
            ObjectPools.Despawn(drink);
            EndThrow(locked);
            return;
        }
        drink.Transform.TweenJump(trashTarget.Position, jumpPower, 1, jumpDuration)
            .SetEase(Ease.OutQuad)
            .OnComplete(() =>
            {
                ObjectPools.Despawn(drink);
                EndThrow(locked);
            });
    }

    /// <summary>Marks a throw as running and locks the movement it will give back when it ends.</summary>
    private PlayerMovement? BeginThrow()
    {
        _isThrowing = true;
        // The locked movement is returned so that EndThrow releases that same one, even after
        // OnTriggerExit has cleared the field. It is null when locking is off, and then EndThrow
        // leaves CanMove alone.
        var locked = lockMovementWhileThrowing ? _playerMovement : null;
        if (locked is not null) locked.CanMove = false;
        return locked;
    }

    private void EndThrow(PlayerMovement? locked)
    {
        _isThrowing = false;
        if (locked is not null) locked.CanMove = true;
    }

    private void ThrowOne(StackableSupplyStack stack, PoolKey kind)
    {
        if (stack.PopTopVisual() is not { } piece || trashTarget is null) return;
        piece.Transform.SetParent(null, true);
        piece.Transform.TweenJump(trashTarget.Position, jumpPower, 1, jumpDuration)
            .SetEase(Ease.OutQuad)
            .OnComplete(() =>
            {
                // The piece returns to its pool only on landing, under the key read from the stack
                // when the throw began.
                if (ServiceLocator.HasService<PoolService>()) ServiceLocator.GetService<PoolService>()!.Despawn(kind, piece);
            });
    }
}
