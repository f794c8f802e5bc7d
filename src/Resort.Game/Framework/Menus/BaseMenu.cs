/*
 * Shows and hides a menu by changing its canvas group while its object stays active. Appear first
 * makes the menu the active one through MenuService, then runs the hook that pauses and raises the
 * event, then makes the group visible; Disappear mirrors the last two steps.
 */
using Engine;
using Engine.UI;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Startup;

namespace Resort.Game.Framework.Menus;

/// <summary>A full-screen panel that stands in the scene from the start, shown and hidden through its canvas group.</summary>
public abstract class BaseMenu : Behaviour
{
    public event Action? OnAppear;
    public event Action? OnDisappear;

    public bool canStopTime = true;
    protected CanvasGroup? canvasGroup;
    private MenuService? _menuService;

    public MenuService? MenuService => _menuService ??= ServiceLocator.GetService<MenuService>();

    protected sealed override void Awake() => OnInitialized();

    /// <summary>
    /// An override must call this or fetch the group itself; with a null canvasGroup, SetGroup
    /// changes nothing.
    /// </summary>
    protected virtual void OnInitialized() => canvasGroup = GetComponent<CanvasGroup>();

    public void Appear()
    {
        // Comes first because it hides the previous menu, whose Resume would otherwise undo the
        // Pause made for this one.
        MenuService?.ChangeActiveMenu(this);
        OnAppeared();
        SetGroup(visible: true);
    }

    public void Disappear()
    {
        OnDisappeared();
        SetGroup(visible: false);
    }

    protected virtual void OnAppeared()
    {
        if (canStopTime) ServiceLocator.GetService<PauseService>()?.Pause();
        OnAppear?.Invoke();
    }

    protected virtual void OnDisappeared()
    {
        if (canStopTime) ServiceLocator.GetService<PauseService>()?.Resume();
        OnDisappear?.Invoke();
    }

    private void SetGroup(bool visible)
    {
        if (canvasGroup is null) return;
        canvasGroup.Alpha = visible ? 1f : 0f;
        canvasGroup.Interactable = visible;
        canvasGroup.BlocksRaycasts = visible;
    }
}
