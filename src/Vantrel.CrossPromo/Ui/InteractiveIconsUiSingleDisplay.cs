using System.Collections;
using Engine;
using Engine.UI;

namespace Vantrel.CrossPromo;

/// <summary>
/// One interactive icon on the engine's canvas UI, drawn by a raw image and faded by a canvas group. Displays load
/// in priority order (lowest first) once the service has an icon; a tap clicks the icon and brings the next one.
/// </summary>
public class InteractiveIconsUiSingleDisplay : Behaviour, IPointerClickHandler
{
    public bool loadAdAtStart = true;
    public int priority = 1;
    public RawImage? image;
    public CanvasGroup? canvasGroup;
    private InteractiveIcon? ad;
    private CrossPromoService? service;
    private bool forceHide;

    public event Action<InteractiveIconsUiSingleDisplay>? Shown;

    public event Action<InteractiveIconsUiSingleDisplay>? Hidden;

    public bool IsVisible { get; private set; }

    /// <summary>The icon shown now, if any.</summary>
    public InteractiveIcon? Ad => ad;

    /// <summary>Shows the icon again, or the next one when it has none that is visible.</summary>
    public void Show()
    {
        forceHide = false;
        if (ad is not { IsVisible: true } current)
        {
            NextAd();
            return;
        }

        PutTexture(current);
        ChangeVisibility(true);
    }

    /// <summary>Keeps the display invisible until <see cref="Show"/>.</summary>
    public void Hide()
    {
        forceHide = true;
        ChangeVisibility(false);
    }

    /// <summary>Replaces the icon with the next one the service has; without one the display stays invisible.</summary>
    public void NextAd() => StartRoutine(ReplaceIcon());

    /// <summary>Stops the display's routines and destroys its icon.</summary>
    public void Unload()
    {
        StopAllRoutines();
        ad?.Destroy();
        ad = null;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        ad?.Click();
        NextAd();
    }

    protected override void Awake()
    {
        service = Core.GetService<CrossPromoService>();
        CrossPromoRun.Current.IconInitStarted = false;
    }

    protected override void Start() => StartRoutine(StartUp());

    protected override void Update()
    {
        // Follows the frames of an animated icon.
        if (ad is { IsReady: true } current)
            PutTexture(current);
    }

    protected override void OnDestroy() => Unload();

    private CrossPromoService? Service() => service ??= Core.GetService<CrossPromoService>();

    private IEnumerator StartUp()
    {
        ChangeVisibility(false);
        var run = CrossPromoRun.Current;
        if (loadAdAtStart)
            run.IconInitQueue.Enqueue(this, (priority, run.IconArrivals++));
        if (!run.IconInitStarted)
            yield return StartRoutine(RunInitQueue());
    }

    private IEnumerator RunInitQueue()
    {
        var run = CrossPromoRun.Current;
        run.IconInitStarted = true;
        yield return new WaitUntil(() => Service()?.IsAdAvailable(AdUnit.InteractiveIcon) == true);
        while (run.IconInitQueue.TryDequeue(out var display, out _))
        {
            // A display of an earlier scene may still sit in the queue.
            if (display.IsActiveAndEnabled)
                display.StartRoutine(display.Load());
        }
    }

    private IEnumerator Load()
    {
        yield return new WaitUntil(() => Service() is not null);
        if (Service()!.GetAd(AdUnit.InteractiveIcon) is InteractiveIcon icon)
            yield return StartRoutine(ShowIcon(icon));
    }

    private IEnumerator ReplaceIcon()
    {
        // The next icon is asked for first, so that it cannot be the app of the icon it replaces.
        var next = Service()?.GetAd(AdUnit.InteractiveIcon) as InteractiveIcon;
        ad?.Destroy();
        ad = null;
        ChangeVisibility(false);
        if (next is not null)
            yield return StartRoutine(ShowIcon(next));
    }

    private IEnumerator ShowIcon(InteractiveIcon icon)
    {
        ad = icon;
        icon.Show();
        yield return new WaitUntil(() => icon.IsReady || icon.IsUnloaded);
        if (icon.IsUnloaded)
            yield break;
        PutTexture(icon);
        ChangeVisibility(true);
    }

    private void PutTexture(InteractiveIcon icon)
    {
        if (image is not null)
            image.Texture = icon.Tex;
    }

    private void ChangeVisibility(bool visible)
    {
        IsVisible = visible && !forceHide;
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = IsVisible ? 1 : 0;
            canvasGroup.Interactable = IsVisible;
        }

        if (IsVisible)
            Shown?.Invoke(this);
        else
            Hidden?.Invoke(this);
    }
}
