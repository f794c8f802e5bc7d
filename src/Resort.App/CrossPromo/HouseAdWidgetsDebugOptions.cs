/*
 * Builds test widgets in code and switches them on and off by name. Install binds each option to
 * Toggle with a root name and a build method; Toggle destroys the object of that name if it finds
 * one, and otherwise builds it. No field records what is shown: the scene is the state, so every
 * build method must give its root the name that Toggle was passed. Two widgets are canvases
 * assembled from images, the other two are UI documents parsed from the layout texts below.
 */
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.UI;
using Engine.UIToolkit;
using Platform.Device;
using Vantrel.CrossPromo;

namespace Resort.App.CrossPromo;

/// <summary>
/// Toggles of the "Cross-promo" category for the house ads the game shows in its own UI: the sample embedded-square
/// player in a corner of the screen, a row of interactive icons in a fading container, the toolkit overlay whose
/// icons sit inside the device's safe area, and the full-screen more-games mock page whose one button closes it.
/// </summary>
public static class HouseAdWidgetsDebugOptions
{
    public const string EmbeddedSquareOption = "Embedded square";
    public const string InteractiveIconsOption = "Interactive icons";
    public const string IconsOverlayOption = "Icons overlay";
    public const string MoreGamesMockOption = "More-games mock";

    /// <summary>
    /// These names serve both as the root objects' names, by which Find looks them up, and as the
    /// text in the reports.
    /// </summary>
    public const string SquareName = "Embedded square";
    public const string IconRowName = "Interactive icons";
    public const string OverlayName = "Icons overlay";
    public const string MoreGamesMockName = "More-games mock";
    /// <summary>
    /// Must equal the name of the Button in MoreGamesMockLayout; change both together.
    /// </summary>
    public const string MoreGamesMockButtonName = "more-games-mock-close";
    public const int RowIcons = 4;
    public const float IconSize = 96;

    private const string OverlayLayout = """
        <UXML>
          <SafeArea name="icons-safe-area">
            <VisualElement name="icons-row" style="flex-direction: row; justify-content: center; padding-top: 8px;">
              <VisualElement name="overlay-icon-0" class="icon" style="width: 48px; height: 48px; margin: 4px;" />
              <VisualElement name="overlay-icon-1" class="icon" style="width: 48px; height: 48px; margin: 4px;" />
              <VisualElement name="overlay-icon-2" class="icon" style="width: 48px; height: 48px; margin: 4px;" />
              <VisualElement name="overlay-icon-3" class="icon" style="width: 48px; height: 48px; margin: 4px;" />
            </VisualElement>
          </SafeArea>
        </UXML>
        """;

    // A full-screen page over the game with the one button that reports its click and closes the page.
    private const string MoreGamesMockLayout = """
        <UXML>
          <VisualElement name="more-games-mock" style="flex-grow: 1; justify-content: center; align-items: center; background-color: rgba(8, 32, 48, 0.92);">
            <Label name="more-games-mock-title" text="More games (mock page)" style="font-size: 32px; color: #FFFFFF; margin-bottom: 24px;" />
            <Button name="more-games-mock-close" text="Close" style="width: 240px; height: 72px; font-size: 28px;" />
          </VisualElement>
        </UXML>
        """;

    public static void Install(string category)
    {
        Engine.Devices.DebugOptions.Add(EmbeddedSquareOption, () => Toggle(SquareName, BuildSquare), category);
        Engine.Devices.DebugOptions.Add(InteractiveIconsOption, () => Toggle(IconRowName, BuildIconRow), category);
        Engine.Devices.DebugOptions.Add(IconsOverlayOption, () => Toggle(OverlayName, BuildOverlay), category);
        Engine.Devices.DebugOptions.Add(MoreGamesMockOption, () => Toggle(MoreGamesMockName, BuildMoreGamesMock), category);
    }

    /// <summary>The widget's root object while it is shown.</summary>
    public static GameObject? Find(string name) => GameObject.Find(name);

    /// <summary>
    /// Decides by looking the root up in the scene, so a widget that was removed by other means is
    /// simply built again on the next call.
    /// </summary>
    private static void Toggle(string name, Func<GameObject> build)
    {
        if (Find(name) is { } shown)
        {
            EngineObject.Destroy(shown);
            Report($"Cross-promo: {name} off");
            return;
        }

        // Keeps the widget across scene loads, so that it stays until it is toggled off or removed
        // explicitly.
        EngineObject.DontDestroyOnLoad(build());
        Report($"Cross-promo: {name} on");
    }

    // Bottom-left, clear of the HUD's buttons along the bottom edge.
    private static GameObject BuildSquare()
    {
        var canvas = UIObjects.CreateScreenCanvas(SquareName, sortingOrder: 50);
        var image = UIObjects.Create<RawImage>(SquareName + " image", canvas.RectTransform);
        image.RectTransform.Place(new Vector2(0, 0), new Vector2(90, 300), new Vector2(160, 160));
        // Disabled at first, because the image has no texture yet.
        image.Enabled = false;
        var player = image.GameObject.AddComponent<NativeAdVideoPlayer>();
        player.rawImage = image;
        return canvas.GameObject;
    }

    // Along the top, below the resource bar: one display per slot, loaded in slot order.
    private static GameObject BuildIconRow()
    {
        var canvas = UIObjects.CreateScreenCanvas(IconRowName, sortingOrder: 50);
        var row = UIObjects.Create(IconRowName + " row", canvas.RectTransform);
        // Anchored to the top centre, 230 units down. With 4 icons of 96 and a gap of 12 each, the
        // row is 4 * 108 = 432 wide and 96 high.
        row.Place(new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(RowIcons * (IconSize + 12), IconSize));
        for (var slot = 0; slot < RowIcons; slot++)
        {
            var image = UIObjects.Create<RawImage>($"Interactive icon {slot}", row);
            // Centres the icons around the middle of the row: slots 0 to 3 get the x offsets -162,
            // -54, 54 and 162. Dividing by 2f keeps the half in 1.5; an integer division would
            // shift the whole row.
            image.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2((slot - (RowIcons - 1) / 2f) * (IconSize + 12), 0), new Vector2(IconSize, IconSize));
            var group = image.GameObject.AddComponent<CanvasGroup>();
            var display = image.GameObject.AddComponent<InteractiveIconsUiSingleDisplay>();
            display.image = image;
            display.canvasGroup = group;
            // Priorities run from 1 to 4, following the slots from left to right.
            display.priority = slot + 1;
        }

        var rowGroup = row.GameObject.AddComponent<CanvasGroup>();
        // The row starts fully transparent, and the container receives this same group below, so
        // its visibility depends on that group's alpha. The icons have groups of their own.
        rowGroup.Alpha = 0;
        var container = row.GameObject.AddComponent<IconContainer>();
        container.canvasGroup = rowGroup;
        // Sits on the canvas root, above the row, so that its search through child components
        // reaches the displays.
        canvas.GameObject.AddComponent<IconRowFiller>();
        return canvas.GameObject;
    }

    private static GameObject BuildOverlay()
    {
        // The layout uses a SafeArea tag, so the element type is registered before the text is
        // parsed.
        ElementFactories.Register<SafeArea>();
        var host = new GameObject(OverlayName);
        // Built inactive so that the components do not start before their panel settings, layout
        // and flags are set; activating the host is therefore the last step.
        host.SetActive(false);
        var document = host.AddComponent<UIDocument>();
        document.panelSettings = new PanelSettings { Name = OverlayName, scaleMode = PanelScaleMode.ConstantPhysicalSize, sortingOrder = 40 };
        document.visualTreeAsset = VisualTreeAsset.Parse(OverlayLayout, OverlayName);
        var overlay = host.AddComponent<InteractiveIconsUiOverlay>();
        overlay.showIconsOnStart = true;
        overlay.overrideIconSizeInLayout = true;
        host.SetActive(true);
        return host;
    }

    private static GameObject BuildMoreGamesMock()
    {
        var host = new GameObject(MoreGamesMockName);
        host.SetActive(false);
        var document = host.AddComponent<UIDocument>();
        // Sorting order 60 is above the 40 of the icons overlay and the 50 of the canvases, as
        // suits a page that covers the screen.
        document.panelSettings = new PanelSettings { Name = MoreGamesMockName, sortingOrder = 60 };
        document.visualTreeAsset = VisualTreeAsset.Parse(MoreGamesMockLayout, MoreGamesMockName);
        var mock = host.AddComponent<FullScreenHideMoreGamesMock>();
        // The handler only reports. It is attached while the host is still inactive, so no click
        // can come before it.
        mock.Clicked += () => Report($"Cross-promo: {MoreGamesMockName} clicked and closed");
        host.SetActive(true);
        return host;
    }

    private static void Report(string text)
    {
        Debug.Log("[CP] " + text);
        SimulatedDevice.Current?.Notices.Display(text);
    }
}
