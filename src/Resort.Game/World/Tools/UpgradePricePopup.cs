/*
 * Switches a world-bound popup between a paying layout and an upgrading layout, both driven by
 * isUpgrading through ApplyUpgradeState. A subclass adds its own texts, while the owner creates
 * the popup, binds it to a target, fills SlotContainer from SlotTemplate and listens to
 * OnInstantCompleteClicked. Parts left unset are skipped.
 */
using Engine;
using Engine.UI;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.WorldUI;

namespace Resort.Game.World.Tools;

/// <summary>
/// A price popup that floats over a world point: one slot per cost line while paying; a progress bar, an
/// "upgrading" text and an instant-complete button while the upgrade runs.
/// </summary>
public abstract class UpgradePricePopup : BasePopup
{
    public CanvasGroup? canvasGroup;
    public Text? levelText;
    public Transform? slotContainer;
    public Template? slotTemplate;
    public Image? progressFill;
    public Button? instantCompleteButton;
    public GameObject? upgradingText;
    public WorldRefFollower? follower;
    public bool isUpgrading;

    public event Action? OnInstantCompleteClicked;

    public CanvasGroup? CanvasGroup => canvasGroup;

    public Text? LevelText => levelText;

    public Transform? SlotContainer => slotContainer;

    public Image? ProgressFill => progressFill;

    public Template? SlotTemplate => slotTemplate;

    protected override void Awake() => instantCompleteButton?.OnClick.AddListener(HandleInstantComplete);

    public void BindToWorld(Transform target) => follower?.Bind(target);

    public void UnbindFromWorld() => follower?.Unbind();

    protected override void OnPreAppear()
    {
        base.OnPreAppear();
        // Undoes the hiding done in OnPostDisappear, and applies the layout even if SetUpgrading
        // was not called.
        SetVisible(true);
        ApplyUpgradeState();
    }

    protected override void OnPostDisappear()
    {
        SetVisible(false);
        UnbindFromWorld();
        base.OnPostDisappear();
    }

    public void SetVisible(bool visible)
    {
        if (canvasGroup is null) return;
        canvasGroup.Alpha = visible ? 1f : 0f;
        canvasGroup.Interactable = visible;
        canvasGroup.BlocksRaycasts = visible;
    }

    public void ApplyUpgradeState()
    {
        slotContainer?.GameObject.SetActive(!isUpgrading);
        // Toggles the parent of the fill image, so whatever surrounds the bar goes with it.
        progressFill?.Transform.Parent?.GameObject.SetActive(isUpgrading);
        upgradingText?.SetActive(isUpgrading);
        instantCompleteButton?.GameObject.SetActive(isUpgrading);
    }

    public void SetUpgrading(bool upgrading)
    {
        isUpgrading = upgrading;
        ApplyUpgradeState();
    }

    /// <summary>A full bar ends the upgrading display and empties the bar again.</summary>
    public void SetProgress(float value)
    {
        if (progressFill is null) return;
        value = Math.Clamp(value, 0f, 1f);
        progressFill.FillAmount = value;
        // A value of 1.3 is clamped to 1 and, during an upgrade, restores the paying layout and
        // empties the bar. Outside an upgrade a full bar stays full.
        if (value < 1f || !isUpgrading) return;
        isUpgrading = false;
        ApplyUpgradeState();
        progressFill.FillAmount = 0f;
    }

    public void HandleInstantComplete()
    {
        // The layout is reset before the event, so a listener that closes or refreshes the popup
        // acts last.
        SetProgress(1f);
        OnInstantCompleteClicked?.Invoke();
    }
}
