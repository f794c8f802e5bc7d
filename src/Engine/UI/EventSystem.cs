using System.Numerics;
using Engine.Logging;

namespace Engine.UI;

/// <summary>
/// Routes the pointer to UI: the topmost raycast target under it (canvas sort order, then hierarchy order) takes it.
/// Down goes to the first element up the hierarchy that handles it, up to the element that took the down, and a
/// click when the pointer is released over the element that took the down.
/// </summary>
public static class EventSystem
{
    private static UIState State => EngineContext.Current.UI;
    private static PointerEventData Data => State.Pointer;

    /// <summary>Whether a raycast target of a screen canvas or an element of a UI toolkit panel is under the pointer this frame.</summary>
    public static bool IsPointerOverUI
    {
        get => State.IsPointerOverUI;
        private set => State.IsPointerOverUI = value;
    }

    /// <summary>
    /// Whether a press began this frame that nothing drawn over the game took: no canvas element, no panel, and no
    /// full-screen overlay that switched routing off. The game's raw pointer readers (the joystick, a tap on the
    /// world) act on such presses only.
    /// </summary>
    public static bool IsPressOnWorld => State.PressReachesWorld;

    /// <summary>
    /// Whether a press began this frame on <paramref name="element"/> or something below it: the topmost target the
    /// routing gave the press, with no panel and no layer above taking it first. A screen element that reads the raw
    /// press (a tap anywhere on a popup) asks this, so that a press on what covers it never reaches it.
    /// </summary>
    public static bool IsPressOn(GameObject element)
    {
        ArgumentNullException.ThrowIfNull(element);
        for (var t = State.PressTarget?.Transform; t is not null; t = t.Parent)
            if (t.GameObject == element) return true;
        return false;
    }

    /// <summary>The topmost element under the pointer this frame.</summary>
    public static GameObject? HoveredObject
    {
        get => State.HoveredObject;
        private set => State.HoveredObject = value;
    }

    /// <summary>The element that took the press still held.</summary>
    public static GameObject? PressedObject
    {
        get => State.PressedObject;
        private set => State.PressedObject = value;
    }

    /// <summary>Set by the UI toolkit each frame before routing: a panel took the pointer, so no canvas element gets it.</summary>
    internal static bool PointerTakenByPanel
    {
        get => State.PointerTakenByPanel;
        set => State.PointerTakenByPanel = value;
    }

    /// <summary>Switches pointer handling off, for example while a full-screen overlay owns input.</summary>
    public static bool Enabled
    {
        get => State.EventsEnabled;
        set => State.EventsEnabled = value;
    }

    /// <summary>The topmost raycast target of the screen canvases at a screen point, or none; layers above the panels come first.</summary>
    public static Graphic? Raycast(Vector2 screenPoint) => RaycastLayer(screenPoint, abovePanels: true) ?? RaycastLayer(screenPoint, abovePanels: false);

    /// <summary>The topmost raycast target at a screen point among the canvases that draw above the UI toolkit's panels.</summary>
    public static Graphic? RaycastAbovePanels(Vector2 screenPoint) => RaycastLayer(screenPoint, abovePanels: true);

    /// <summary>Whether <paramref name="element"/> or something below it is the topmost raycast target at a screen point.</summary>
    public static bool TakesPointerAt(GameObject element, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(element);
        for (var t = Raycast(screenPoint)?.Transform; t is not null; t = t.Parent)
            if (t.GameObject == element) return true;
        return false;
    }

    /// <summary>Every raycast target under a screen point, topmost first.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        results.Clear();
        var canvases = UISystem.Canvases;
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!IsPointerCanvas(canvas)) continue;
            var items = canvas.DrawList.Items;
            for (var i = items.Length - 1; i >= 0; i--)
                if (IsHit(items[i], screenPoint)) results.Add(items[i].Graphic);
        }
    }

    internal static void Process()
    {
        var position = Input.Input.MousePosition;
        // Off, or under a panel, the pointer still reaches the layers above the panels.
        var layersOnly = !Enabled || PointerTakenByPanel;
        var hit = layersOnly ? RaycastAbovePanels(position) : Raycast(position);
        IsPointerOverUI = hit is not null || PointerTakenByPanel;
        var pressedNow = Input.Input.GetMouseButtonDown(0);
        State.PressTarget = pressedNow ? hit?.GameObject : null;
        State.PressReachesWorld = pressedNow && Enabled && !IsPointerOverUI;
        if (!Enabled && hit is null && PressedObject is null)
        {
            HoveredObject = null;
            return;
        }
        HoveredObject = hit?.GameObject;
        Data.Delta = position - Data.Position;
        Data.Position = position;
        Data.CurrentTarget = HoveredObject;
        Data.Button = 0;

        if (pressedNow && (!layersOnly || hit is not null))
        {
            var downTarget = FindHandler<IPointerDownHandler>(HoveredObject);
            State.ClickTarget = FindHandler<IPointerClickHandler>(HoveredObject);
            PressedObject = downTarget ?? State.ClickTarget;
            Data.PressPosition = position;
            Data.PressTarget = PressedObject;
            if (downTarget is not null) Send<IPointerDownHandler>(downTarget, static (h, d) => h.OnPointerDown(d));
        }

        if (Input.Input.GetMouseButtonUp(0))
        {
            var pressed = PressedObject;
            var clickTarget = State.ClickTarget;
            PressedObject = null;
            State.ClickTarget = null;
            if (pressed is not null && !pressed.IsDestroyed)
            {
                var upTarget = FindHandler<IPointerUpHandler>(pressed);
                if (upTarget is not null) Send<IPointerUpHandler>(upTarget, static (h, d) => h.OnPointerUp(d));
            }
            if (clickTarget is not null && !clickTarget.IsDestroyed
                && FindHandler<IPointerClickHandler>(HoveredObject) == clickTarget)
                Send<IPointerClickHandler>(clickTarget, static (h, d) => h.OnPointerClick(d));
            Data.PressTarget = null;
        }
    }

    private static Graphic? RaycastLayer(Vector2 screenPoint, bool abovePanels)
    {
        var canvases = UISystem.Canvases;
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (canvas.DrawsAbovePanels != abovePanels || !IsPointerCanvas(canvas)) continue;
            var items = canvas.DrawList.Items;
            for (var i = items.Length - 1; i >= 0; i--)
                if (IsHit(items[i], screenPoint)) return items[i].Graphic;
        }
        return null;
    }

    private static bool IsPointerCanvas(Canvas canvas) =>
        canvas.RenderMode == CanvasRenderMode.ScreenSpace && canvas.ReceivesPointer && canvas.IsActiveAndEnabled;

    private static bool IsHit(in CanvasDrawItem item, Vector2 screenPoint)
    {
        var graphic = item.Graphic;
        return graphic.RaycastTarget && item.BlocksRaycasts && !graphic.IsDestroyed && graphic.IsActiveAndEnabled
               && graphic.ContainsScreenPoint(screenPoint);
    }

    /// <summary>The first object from <paramref name="from"/> up its parents with an enabled handler of <typeparamref name="T"/>.</summary>
    private static GameObject? FindHandler<T>(GameObject? from) where T : class
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && IsLive(components[i])) return t.GameObject;
        }
        return null;
    }

    private static void Send<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !IsLive(components[i])) continue;
            try
            {
                call(handler, Data);
            }
            catch (Exception exception)
            {
                Debug.LogError($"{target.Name}: pointer handler failed");
                Debug.LogException(exception);
            }
        }
    }

    private static bool IsLive(Component component) =>
        !component.IsDestroyed && (component is not Behaviour behaviour || behaviour.Enabled);
}
