/*
 * Points the player to the current quest target with two visuals: an arrow that rides on the
 * player and a marker that hangs over the target. SetTarget and ClearTarget switch both on and off
 * with scale tweens, while LateUpdate turns the holder, places the marker and shrinks or grows the
 * arrow as the distance crosses the threshold. They share _targetTransform and _state, and a null
 * target makes LateUpdate idle. HandleQuestArrowType toggles the two models separately, so it
 * works independently of the target.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweens;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Services;
using Resort.Game.World.Characters;

namespace Resort.Game.Framework.Guidance;

/// <summary>
/// The arrow at the player's feet that turns towards the current quest target and hides within reach of it, and
/// the marker that floats over the target.
/// </summary>
public sealed class QuestArrow : BaseService<QuestArrow>
{
    public const float BobDistance = 0.3f;
    public const float BobSeconds = 0.75f;
    public const float ShowSeconds = 0.5f;
    public const float ToggleSeconds = 0.4f;
    public const float MarkerHeight = 4f;

    public Transform? visualParent;
    public Transform? cameraTransform;
    public GameObject? playerArrowModel;
    public Transform? targetQuestArrow;
    public Transform? targetQuestArrowVisualParent;
    public GameObject? targetArrowModel;
    public float distanceThreshold = 5f;

    private Transform? _targetTransform;
    private Player? _player;
    private ArrowState _state;
    private Tween? _playerArrowScaleTween;

    public Transform? Target => _targetTransform;

    public ArrowState State => _state;

    protected override void OnInitialized()
    {
        // These three become scene roots, so they no longer move or switch off with whatever held
        // them. Start later hangs this object on the player's point if there is one.
        Transform.SetParent(null);
        cameraTransform?.SetParent(null);
        targetQuestArrow?.SetParent(null);
    }

    protected override void Start()
    {
        _player = ServiceLocator.HasService<Player>() ? ServiceLocator.GetService<Player>() : null;
        if (_player?.QuestArrowPoint is { } point)
        {
            Transform.SetParent(point, false);
            Transform.LocalPosition = Vector3.Zero;
        }
        StartBobbing();
        // A target may have been set before Start ran; hiding the visuals then would undo what
        // SetTarget has just shown.
        if (_targetTransform is not null) return;
        visualParent?.GameObject.SetActive(false);
        cameraTransform?.GameObject.SetActive(false);
        targetQuestArrow?.GameObject.SetActive(false);
    }

    public void SetTarget(Transform target)
    {
        _targetTransform = target;
        // None equals neither Close nor Distant, so the next LateUpdate that gets past its guards
        // sees a change and picks the arrow's scale for the new target.
        _state = ArrowState.None;
        cameraTransform?.GameObject.SetActive(true);
        GameObject.SetActive(true);
        targetQuestArrow?.GameObject.SetActive(true);
        if (visualParent is not null)
        {
            // Drops the old bob and any shrink still running from ClearTarget, whose completion
            // would switch these objects off again. Position goes back to zero so that the new bob
            // starts from rest.
            visualParent.KillTweens();
            visualParent.LocalScale = Vector3.Zero;
            visualParent.LocalPosition = Vector3.Zero;
            visualParent.GameObject.SetActive(true);
            _playerArrowScaleTween = visualParent.TweenScale(1f, ShowSeconds).SetEase(Ease.OutBack);
        }
        if (targetQuestArrowVisualParent is not null)
        {
            targetQuestArrowVisualParent.KillTweens();
            targetQuestArrowVisualParent.LocalScale = Vector3.Zero;
            targetQuestArrowVisualParent.TweenScale(1f, ShowSeconds).SetEase(Ease.OutBack);
            targetQuestArrowVisualParent.LocalPosition = Vector3.Zero;
        }
        // Must follow the KillTweens calls above, which end the earlier bob along with the scale
        // tweens.
        StartBobbing();
    }

    public void HandleQuestArrowType(QuestArrowType type)
    {
        // Only the models are switched, not their parents, so scaling and bobbing carry on under a
        // hidden model. An undefined value throws rather than leaving the old choice in place.
        var (player, marker) = type switch
        {
            QuestArrowType.None => (false, false),
            QuestArrowType.Player => (true, false),
            QuestArrowType.Target => (false, true),
            QuestArrowType.Both => (true, true),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
        };
        playerArrowModel?.SetActive(player);
        targetArrowModel?.SetActive(marker);
    }

    public void ClearTarget()
    {
        _state = ArrowState.None;
        // With no target LateUpdate returns early, so it cannot start a scale tween that competes
        // with the shrink below.
        _targetTransform = null;
        if (visualParent is { } arrow)
        {
            arrow.KillTweens();
            // The objects go inactive only when the shrink completes; doing it at once would cut
            // the animation off.
            arrow.TweenScale(0f, ToggleSeconds).SetEase(Ease.InBack).OnComplete(() =>
            {
                cameraTransform?.GameObject.SetActive(false);
                arrow.GameObject.SetActive(false);
            });
        }
        if (targetQuestArrowVisualParent is { } marker)
        {
            marker.KillTweens();
            marker.TweenScale(0f, ToggleSeconds).SetEase(Ease.InBack).OnComplete(() => targetQuestArrow?.GameObject.SetActive(false));
        }
    }

    protected override void LateUpdate()
    {
        if (_targetTransform is null || _player is null || Camera.Main is null) return;
        if (_targetTransform.GameObject.IsDestroyed) return;
        var playerPosition = _player.Transform.Position;
        var targetPosition = _targetTransform.Position;
        if (_player.QuestArrowHolder is { } holder)
        {
            // Only the yaw of the look rotation is kept, so the arrow stays level: an offset of
            // (3, 2, 0) turns it just as (3, 0, 0) does. A zero offset has no direction and leaves
            // the rotation as it was.
            var forward = targetPosition - playerPosition;
            if (forward.LengthSquared() > 0f)
                holder.Rotation = EulerMath.FromEuler(0f, EulerMath.ToEuler(EulerMath.LookRotation(forward, Vector3.UnitY)).Y, 0f);
        }
        // The distance includes height and the limit itself counts as Close. With the default 5,
        // an offset of (3, 0, 4) is exactly 5 and Close, while (3, 1, 4) is about 5.1 and Distant.
        var wanted = Vector3.Distance(playerPosition, targetPosition) <= distanceThreshold ? ArrowState.Close : ArrowState.Distant;
        if (wanted != _state)
        {
            _state = wanted;
            // Runs only on a change of state, so the tween is not restarted each frame. It kills
            // the stored scale tween alone, because KillTweens would also stop the bob.
            _playerArrowScaleTween?.Kill();
            if (visualParent is not null)
                _playerArrowScaleTween = wanted == ArrowState.Close
                    ? visualParent.TweenScale(0f, ToggleSeconds)
                    : visualParent.TweenScale(1f, ToggleSeconds).SetEase(Ease.OutBack);
        }
        // Set each frame in world space, so the marker follows a moving target; it stays up even
        // when the arrow is hidden as Close.
        if (targetQuestArrow is not null) targetQuestArrow.Position = targetPosition + new Vector3(0f, MarkerHeight, 0f);
    }

    private void StartBobbing()
    {
        // Each visual swings between its current local Z and 0.3 and back without end, a full
        // cycle taking 1.5 seconds. Only a kill stops it.
        foreach (var bobbing in new[] { visualParent, targetQuestArrowVisualParent })
        {
            if (bobbing is null) continue;
            bobbing.TweenLocalMoveZ(BobDistance, BobSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }
}
