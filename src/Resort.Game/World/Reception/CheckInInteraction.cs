/*
 * Turns the player's presence in the trigger zone into check-ins. The trigger methods keep the
 * zone flag, and Update does the rest each frame: it needs a front guest in place, then a free
 * room, then a full progress bar before it asks the station to check the guest in.
 * ResetInteraction puts the timer and bar back whenever one of these fails, the player leaves or
 * an attempt is made.
 */
using Engine;
using Engine.Physics;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.WorldUI;

namespace Resort.Game.World.Reception;

/// <summary>The desk: while the player stands behind it, the front guest is checked in after a short progress bar, or a warning says no room is free.</summary>
public sealed class CheckInInteraction : Behaviour
{
    public const string NoRoomText = "No Room Available";

    public CheckInStation? _station;
    public WorldProgressBar? _progressBar;
    public GameEvent? _onCheckInEvent;
    public GameEvent? _onCheckTryEvent;
    public float _processCooldown = 0.5f;

    private float _timer;
    private bool _isReadyToProcess;
    private bool _isPlayerInZone;
    private bool _isBarVisible;
    /// <summary>
    /// Limits the warning and its event to one per shortage; cleared when the player leaves or when
    /// a waiting guest finds a room free again.
    /// </summary>
    private bool _warningShown;

    public bool IsPlayerInZone => _isPlayerInZone;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) _isPlayerInZone = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        _isPlayerInZone = false;
        _warningShown = false;
        ResetInteraction();
    }

    protected override void Update()
    {
        if (!_isPlayerInZone) return;
        if (_station is null || !_station.IsFrontCustomerReady())
        {
            ResetInteraction();
            return;
        }
        if (!_station.HasAvailableRoom())
        {
            // Progress is lost when the rooms run out, so the wait starts over once one is free.
            ResetInteraction();
            if (_warningShown) return;
            _warningShown = true;
            if (ServiceLocator.HasService<PopupService>()
                && ServiceLocator.GetService<PopupService>()!.Show<WarningMessagePopup>() is { } warning)
                warning.SetWarning(NoRoomText, 1.5f, 250f, 0.5f, 1f);
            _onCheckTryEvent?.Raise();
            return;
        }
        _warningShown = false;
        if (!_isBarVisible)
        {
            _progressBar?.UpdateProgress(0f, 1f);
            _progressBar?.Show();
            _isBarVisible = true;
        }
        if (!_isReadyToProcess)
        {
            _timer += Time.DeltaTime;
            _progressBar?.UpdateProgress(_timer, _processCooldown);
            // With a cooldown of 0.5 and frames of 0.2 s the timer reads 0.2, 0.4, 0.6, and the
            // third frame goes on to the check-in below.
            if (_timer >= _processCooldown)
            {
                _isReadyToProcess = true;
                _timer = 0f;
                _progressBar?.UpdateProgress(1f, 1f);
            }
            if (!_isReadyToProcess) return;
        }
        // Reset before the attempt, so the next guest gets a full wait whether or not this one is
        // accepted.
        ResetInteraction();
        if (_station.TryProcessFrontCustomer()) _onCheckInEvent?.Raise();
    }

    private void ResetInteraction()
    {
        _isReadyToProcess = false;
        _timer = 0f;
        // Update calls this every frame while no guest is ready, so the bar is touched only if it
        // is showing.
        if (!_isBarVisible) return;
        _progressBar?.UpdateProgress(0f, 1f);
        _progressBar?.Hide();
        _isBarVisible = false;
    }
}
