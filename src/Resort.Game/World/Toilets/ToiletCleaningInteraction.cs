/*
 * Turns a player standing in the trigger into a cleaned toilet. Entering collects the player's
 * parts from the service locator and zeroes the roll count; staying starts Transfer whenever the
 * toilet is dirty and rolls are carried; leaving drops the collected parts and gives movement
 * back. Transfer takes the rolls one at a time, sends up a pooled paper for each and calls
 * CleanToilet once enough are in. _isCleaning keeps a second transfer from starting while one is
 * under way.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Tweens;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Utilities;
using Resort.Game.Framework.WorldUI;
using Resort.Game.World.Characters;
using Resort.Game.World.Items;

namespace Resort.Game.World.Toilets;

/// <summary>
/// The spot in front of a toilet: a player carrying toilet paper hands it over roll by roll; three rolls clean a
/// dirty toilet. Rolls given count only while the player stays; stepping out starts the next cleaning from none.
/// </summary>
public sealed class ToiletCleaningInteraction : Behaviour
{
    public ToiletBuilding? targetToilet;
    public int papersRequired = 3;
    public float secondsPerPaper = 0.15f;
    public WorldProgressBar? progressBar;
    public PoolKey paperVisualPoolKey = PoolKey.ToiletPaper;
    public Transform? paperCollectPoint;
    public float jumpPower = 2.5f;
    public float jumpDuration = 0.35f;
    public QuestInteractable? questInteractable;

    private bool _isCleaning;
    private int _papersUsed;
    private AnimationController? _playerAnimator;
    private ActionItemManager? _actionItemManager;
    private PlayerMovement? _playerMovement;
    private Transform? _playerTf;

    public bool IsCleaning => _isCleaning;

    public int PapersUsed => _papersUsed;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (ServiceLocator.HasService<Player>())
        {
            var player = ServiceLocator.GetService<Player>()!;
            _playerAnimator = player.AnimationController;
            _actionItemManager = player.ActionItemManager;
            _playerMovement = player.PlayerMovement;
            _playerTf = player.Transform;
        }
        _papersUsed = 0;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Player") || _isCleaning) return;
        // Both values are captured here and handed to the routine, so Transfer still has its
        // toilet and item manager after OnTriggerExit has cleared the fields.
        if (targetToilet is not { NeedsCleaning: true } toilet || _actionItemManager is not { SupplyCount: > 0 } items) return;
        StartRoutine(Transfer(toilet, items));
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        progressBar?.Hide();
        _playerAnimator?.SetBool(AnimationKeys.IsCleaning, false);
        if (_playerMovement is not null) _playerMovement.CanMove = true;
        _playerAnimator = null;
        _actionItemManager = null;
        _playerMovement = null;
        _playerTf = null;
    }

    private IEnumerator Transfer(ToiletBuilding toilet, ActionItemManager items)
    {
        _isCleaning = true;
        if (items.SupplyCount > 0) items.ShowItem(ActionItemType.StackableSupply);
        // Kept in a local because leaving the trigger clears the field while the routine waits
        // between rolls; the end of the routine must release the same movement it locked.
        var movement = _playerMovement;
        if (movement is not null) movement.CanMove = false;
        progressBar?.Hide();

        // Rolls from an earlier transfer of the same stay count. With 3 required and 2 carried,
        // the first transfer ends at 2 and the toilet stays dirty; the next one needs only 1.
        var needed = papersRequired - _papersUsed;
        while (needed > 0 && items.SupplyCount > 0 && items.TryConsumeSupply(1))
        {
            _papersUsed++;
            needed--;
            LaunchPaper();
            // The wait also follows the last roll, so three rolls at 0.15 s clean the toilet after
            // about 0.45 s.
            yield return Helpers.GetWait(secondsPerPaper);
        }
        if (_papersUsed >= papersRequired)
        {
            toilet.CleanToilet();
            _papersUsed = 0;
        }

        _playerAnimator?.SetBool(AnimationKeys.IsCleaning, false);
        if (movement is not null) movement.CanMove = true;
        if (items.SupplyCount <= 0) items.HideAllItems();
        _isCleaning = false;
        questInteractable?.InteractAndComplete();
    }

    /// <summary>
    /// Only for show: the roll is already consumed and counted, so a missing pool or a failed spawn
    /// does not hold up the cleaning.
    /// </summary>
    private void LaunchPaper()
    {
        if (!ServiceLocator.HasService<PoolService>()) return;
        var pools = ServiceLocator.GetService<PoolService>()!;
        if (pools.Spawn(paperVisualPoolKey, Transform.Position, Quaternion.Identity) is not { } paper) return;
        paper.Transform.Position = (_playerTf?.Position ?? Transform.Position) + Vector3.UnitY;
        if (paper.GetComponent<Rigidbody>() is { } body)
        {
            // Kinematic and without speed, so that physics does not pull the paper off the path
            // the tween gives it.
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
        }
        if (paper.GetComponent<Collider>() is { } collider) collider.IsTrigger = true;
        // Copied because the public field may change during the flight, and the paper must go back
        // under the key it was spawned with.
        var key = paperVisualPoolKey;
        paper.Transform.TweenJump((paperCollectPoint ?? Transform).Position, jumpPower, 1, jumpDuration)
            .SetEase(Ease.InSine)
            .OnComplete(() => pools.Despawn(key, paper));
    }
}
