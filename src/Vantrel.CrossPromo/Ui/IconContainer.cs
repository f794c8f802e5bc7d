using Engine;
using Engine.UI;

namespace Vantrel.CrossPromo;

/// <summary>Fades a group of single icon displays in and out together: opaque while any of them is visible.</summary>
public class IconContainer : Behaviour
{
    public CanvasGroup? canvasGroup;
    private InteractiveIconsUiSingleDisplay[] icons = [];

    /// <summary>The displays below the container, found when it was created.</summary>
    public IReadOnlyList<InteractiveIconsUiSingleDisplay> Icons => icons;

    protected override void Awake() => icons = GetComponentsInChildren<InteractiveIconsUiSingleDisplay>(includeInactive: true);

    protected override void OnEnable()
    {
        foreach (var icon in icons)
        {
            icon.Shown += OnIconShown;
            icon.Hidden += OnIconHidden;
        }
    }

    protected override void OnDisable()
    {
        foreach (var icon in icons)
        {
            icon.Shown -= OnIconShown;
            icon.Hidden -= OnIconHidden;
        }
    }

    private void OnIconShown(InteractiveIconsUiSingleDisplay display) => SetShown(true);

    private void OnIconHidden(InteractiveIconsUiSingleDisplay display)
    {
        if (!icons.Any(icon => icon.IsVisible))
            SetShown(false);
    }

    private void SetShown(bool shown)
    {
        if (canvasGroup is null)
            return;
        canvasGroup.Alpha = shown ? 1 : 0;
        canvasGroup.Interactable = shown;
    }
}
