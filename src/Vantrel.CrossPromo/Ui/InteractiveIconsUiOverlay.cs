/*
 * Fills the icon elements of a layout with ads from CrossPromoService and shows them together.
 * OnEnable queries and sizes the elements and hides them; PrepareAds waits for the service, takes
 * the ads and pairs them with elements by index; ShowWhenReady waits for the displays, assigns
 * their textures and reveals the overlay. The lists of elements and displays share that index, and
 * a null ads list means that nothing is prepared, which decides whether ShowAll fetches or only
 * reveals.
 */
using System.Collections;
using Engine;
using Engine.UIToolkit;

namespace Vantrel.CrossPromo;

/// <summary>
/// Puts an interactive icon into every element of class "icon" of a toolkit layout, sized in millimetres of screen
/// when asked. The icons fire their own impressions and clicks; the overlay only shows and hides them.
/// </summary>
public class InteractiveIconsUiOverlay : Behaviour
{
    public const float MmInInch = 25.4f;
    public const string IconClassname = "icon";

    /// <summary>
    /// Overwritten in OnEnable with the number of icon elements found, so a value set earlier lasts
    /// only when there is no layout.
    /// </summary>
    public int iconCount = 4;
    public bool showIconsOnStart;
    public bool overrideIconSizeInLayout;
    public float iconSizeInMm = 15;
    public UIDocument? iconLayoutDocument;
    /// <summary>
    /// Keeps the exact delegate registered on each element, since unregistering needs that same
    /// instance.
    /// </summary>
    private readonly Dictionary<VisualElement, EventCallback<ClickEvent>> clickHandlers = [];
    private List<VisualElement> icons = [];
    /// <summary>
    /// Slot n belongs to icon element n; a null entry is an element without an ad.
    /// </summary>
    private IconDisplay?[]? displays;
    private List<InteractiveIcon>? ads;
    private CrossPromoService? service;

    public static event Action? Init;

    /// <summary>The overlay created last.</summary>
    public static InteractiveIconsUiOverlay? Instance { get; private set; }

    /// <summary>The layout's icon elements, in layout order.</summary>
    public IReadOnlyList<VisualElement> IconElements => icons;

    /// <summary>The icons in use; none before the first preparation and after <see cref="UnloadAll"/>.</summary>
    public IReadOnlyList<InteractiveIcon>? Ads => ads;

    /// <summary>Prepares icons when there are none; else shows the overlay once they are ready.</summary>
    public void ShowAll()
    {
        if (ads is null)
            StartRoutine(PrepareAds());
        else
            StartRoutine(ShowOnceReady());
    }

    public void HideAll() => ToggleVisibility(false);

    /// <summary>Destroys every icon and hides the overlay; a later <see cref="ShowAll"/> prepares anew.</summary>
    public void UnloadAll()
    {
        DestroyAds();
        ToggleVisibility(false);
    }

    internal int GetDisplayIndexForId(string id) =>
        displays is null ? -1 : Array.FindIndex(displays, display => display?.Id == id);

    internal void RegisterClickForId(InteractiveIcon icon)
    {
        var index = GetDisplayIndexForId(icon.Id);
        // Covers the -1 of an unknown id, and a slot beyond the current elements, as OnEnable may
        // query a shorter list while displays keeps its length.
        if (index < 0 || index >= icons.Count)
            return;
        var element = icons[index];
        // An element has at most one handler, so after a new ad takes the slot a tap does not also
        // click the earlier one.
        if (clickHandlers.Remove(element, out var earlier))
            element.UnregisterCallback(earlier);
        EventCallback<ClickEvent> handler = _ => icon.Click();
        clickHandlers[element] = handler;
        element.RegisterCallback(handler);
    }

    internal void ToggleVisibility(bool visible)
    {
        if (iconLayoutDocument?.rootVisualElement is { } root)
            root.visible = visible;
        foreach (var icon in icons)
            icon.visible = visible;
    }

    internal IEnumerator PrepareAds()
    {
        // The service is looked up again at each poll, so one that appears later is found. Past
        // this wait it is non-null, which the loop below relies on.
        yield return new WaitUntil(() => (service = Core.GetService<CrossPromoService>())?.IsAdAvailable(AdUnit.InteractiveIcon) == true);
        var batch = new List<InteractiveIcon>(iconCount);
        // Stops at the first request that yields no icon: with four elements and two ads, the
        // batch holds two and the last two slots stay null.
        for (var i = 0; i < iconCount && service!.GetAd(AdUnit.InteractiveIcon) is InteractiveIcon icon; i++)
            batch.Add(icon);
        // From here on ShowAll only waits and reveals instead of fetching another batch.
        ads = batch;
        displays = new IconDisplay?[icons.Count];
        for (var slot = 0; slot < batch.Count && slot < displays.Length; slot++)
        {
            batch[slot].Show();
            // Must be stored before the click is registered, because RegisterClickForId finds the
            // element by searching displays for the icon's id.
            displays[slot] = batch[slot].Display;
            RegisterClickForId(batch[slot]);
        }

        yield return ShowWhenReady();
    }

    /// <summary>Once every display is ready, gives each icon element its picture, then shows the overlay when one shows.</summary>
    internal IEnumerator ShowWhenReady()
    {
        yield return WaitUntilReady();
        for (var slot = 0; slot < icons.Count; slot++)
        {
            var element = icons[slot];
            if (displays?[slot] is { } display)
            {
                element.style.backgroundImage = display.Tex;
                element.visible = display.Tex is not null;
            }
            else
            {
                element.visible = false;
            }
        }

        // One element with a texture is enough to reveal the overlay; with none, the root is
        // hidden too.
        ToggleVisibility(icons.Any(icon => icon.visible));
    }

    protected override void Awake()
    {
        Instance = this;
        service = Core.GetService<CrossPromoService>();
        ElementFactories.Register<SafeArea>();
    }

    protected override void OnEnable()
    {
        iconLayoutDocument ??= GetComponent<UIDocument>();
        if (iconLayoutDocument?.rootVisualElement is not { } root)
        {
            Log.Warning("[CP] The interactive icons overlay has no layout to fill.");
            return;
        }

        var referenceDpi = iconLayoutDocument.panelSettings?.referenceDpi ?? PanelSettings.DefaultDpi;
        icons = root.Query(className: IconClassname);
        iconCount = icons.Count;
        // Displays from before a disable are kept, so that ShowWhenReady can put their pictures on
        // the newly queried elements.
        displays ??= new IconDisplay?[iconCount];
        if (overrideIconSizeInLayout)
        {
            // Converts millimetres to panel units through inches: 15 mm at a reference of 96 dpi
            // gives 96 * (15 / 25.4), about 56.7.
            var size = referenceDpi * (iconSizeInMm / MmInInch);
            foreach (var icon in icons)
            {
                icon.style.width = size;
                icon.style.height = size;
            }
        }

        // The safe areas themselves take no pointer events, so they do not block taps on what lies
        // behind them.
        foreach (var safeArea in root.Query<SafeArea>())
            safeArea.pickingMode = PickingMode.Ignore;
        ToggleVisibility(false);
        // Raised once the elements and display slots exist, so handlers can already use
        // IconElements.
        Init?.Invoke();
        if (ads is not null)
            StartRoutine(ShowWhenReady());
    }

    protected override void Start()
    {
        if (showIconsOnStart && ads is null)
            StartRoutine(PrepareAds());
    }

    protected override void OnDestroy() => DestroyAds();

    private IEnumerator ShowOnceReady()
    {
        // Pictures are not reassigned on this path; it reveals what ShowWhenReady put there.
        yield return WaitUntilReady();
        ToggleVisibility(true);
    }

    private IEnumerator WaitUntilReady()
    {
        yield return null;
        // Empty slots count as ready, so a partly filled batch does not wait forever. The field is
        // read at each poll, so a replaced array is the one checked.
        yield return new WaitUntil(() => displays is null || displays.All(display => display is null || display.IsReady));
    }

    private void DestroyAds()
    {
        if (ads is null)
            return;
        foreach (var ad in ads)
            ad.Destroy();
        // Makes a repeated call do nothing and lets the next ShowAll prepare a new batch.
        ads = null;
    }
}
