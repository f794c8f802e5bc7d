using System.Numerics;
using Engine.App;
using Engine.Input;

namespace Engine.UIToolkit;

/// <summary>
/// The frame's part of the UI toolkit. At input, before the canvases: the pointer goes to the topmost panel
/// element under it (or to the element that captured it) and typing to the focused text field. After late
/// update: pending document changes, scheduled items, then styles, layout and draw lists. At render: the
/// immediate-mode pass. All state lives in this instance, which an engine reset discards.
/// </summary>
public sealed class UIToolkitSystem : IEngineSystem
{
    private static readonly KeyCode[] TypingKeys = BuildTypingKeys();

    private readonly List<Panel> _panels = new();
    private readonly List<UIDocument> _changedDocuments = new();
    private VisualElement? _pressTarget;
    private int _createdPanels;

    /// <summary>Before the render system, after everything else.</summary>
    public int Order => 900_000;

    public static UIToolkitSystem Instance => EnsureInstalled();

    /// <summary>Panels lowest sorting order first (later ones draw on top).</summary>
    public IReadOnlyList<Panel> panels => _panels;

    public ImmediateModePass ImmediateMode { get; } = new();

    /// <summary>Whether a panel took the pointer this frame: a press on a pickable element, a captured drag, or hovering one.</summary>
    public bool IsPointerOverPanel { get; private set; }

    public static UIToolkitSystem EnsureInstalled()
    {
        if (EngineLoop.GetSystem<UIToolkitSystem>() is { } existing) return existing;
        var system = new UIToolkitSystem();
        EngineLoop.AddSystem(system);
        UI.UIEngineSystem.EnsureInstalled();
        return system;
    }

    /// <summary>The panel of these settings, made on first use.</summary>
    public Panel GetPanel(PanelSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        foreach (var panel in _panels)
            if (panel.settings == settings) return panel;
        var created = new Panel(settings, _createdPanels++);
        _panels.Add(created);
        SortPanels();
        return created;
    }

    /// <summary>Brings every panel up to date now (the frame does this after late update).</summary>
    public void UpdatePanels()
    {
        SortPanels();
        foreach (var panel in _panels)
        {
            panel.SortDocuments();
            panel.Update();
        }
    }

    internal void DocumentChanged(UIDocument document)
    {
        if (!_changedDocuments.Contains(document)) _changedDocuments.Add(document);
    }

    /// <summary>
    /// Routes the pointer and typing; true when a panel took the pointer, so that canvases and joysticks do not.
    /// Under a canvas layer above the panels (<paramref name="pointerOverLayerAbove"/>) no panel picks the pointer up;
    /// a drag that began in a panel goes on.
    /// </summary>
    internal bool ProcessInput(bool pointerOverLayerAbove = false)
    {
        var screen = new Vector2(Input.Input.MousePosition.X, Screen.Height - Input.Input.MousePosition.Y);
        var taken = false;
        if (_pressTarget is { panel: { } pressPanel } pressed)
        {
            taken = true;
            var point = pressPanel.ScreenToPanel(screen);
            if (Input.Input.MouseDelta != Vector2.Zero && pressPanel.CapturedElement is { } captured)
                Dispatch(captured, new PointerMoveEvent { position = point, deltaPosition = Input.Input.MouseDelta / pressPanel.pixelsPerUnit });
            if (!Input.Input.GetMouseButton(0))
            {
                if (pressPanel.CapturedElement is { } capturedAtRelease) Dispatch(capturedAtRelease, new PointerUpEvent { position = point });
                var over = pressPanel.Pick(point);
                if (over is not null && pressed.Contains(over) && pressed.panel is not null)
                    Dispatch(pressed, new ClickEvent { position = point });
                pressPanel.CapturedElement = null;
                _pressTarget = null;
            }
        }
        else
        {
            _pressTarget = null;
            var (panel, hit, point) = pointerOverLayerAbove ? default : PickTopmost(screen);
            foreach (var each in _panels) each.SetHovered(each == panel ? hit : null);
            if (hit is not null && panel is not null)
            {
                taken = true;
                if (Input.Input.GetMouseButtonDown(0))
                {
                    panel.SetFocus(FocusTarget(hit));
                    _pressTarget = hit;
                    panel.CapturedElement = hit;
                    Dispatch(hit, new PointerDownEvent { position = point });
                }
                var wheel = Input.Input.MouseScrollDelta;
                if (wheel != Vector2.Zero) Dispatch(hit, new WheelEvent { position = point, delta = new Vector2(wheel.X, -wheel.Y) });
            }
            else if (Input.Input.GetMouseButtonDown(0))
            {
                foreach (var each in _panels) each.SetFocus(null);
            }
        }
        Type();
        IsPointerOverPanel = taken;
        return taken;
    }

    public void OnLateUpdate()
    {
        if (_changedDocuments.Count > 0)
        {
            var documents = _changedDocuments.ToArray();
            _changedDocuments.Clear();
            foreach (var document in documents)
                if (document.IsActiveAndEnabled) document.ApplyChanges();
        }
        var now = Time.UnscaledTimeExact;
        for (var i = 0; i < _panels.Count; i++)
            if (_panels[i].Documents.Count > 0) _panels[i].RunSchedules(now);
        UpdatePanels();
    }

    public void OnRender()
    {
        ImmediateMode.Begin();
        try
        {
            Lifecycle.RunOnGUI();
        }
        finally
        {
            ImmediateMode.End();
        }
    }

    public void OnRemoved()
    {
        _panels.Clear();
        _changedDocuments.Clear();
        _pressTarget = null;
        UI.EventSystem.PointerTakenByPanel = false;
    }

    private (Panel? Panel, VisualElement? Hit, Vector2 Point) PickTopmost(Vector2 screen)
    {
        for (var i = _panels.Count - 1; i >= 0; i--)
        {
            var panel = _panels[i];
            if (panel.Documents.Count == 0) continue;
            var point = panel.ScreenToPanel(screen);
            if (panel.Pick(point) is { } hit) return (panel, hit, point);
        }
        return (null, null, default);
    }

    /// <summary>Typed characters and Backspace go to the focused text field, and the game no longer sees those keys.</summary>
    private void Type()
    {
        TextField? field = null;
        foreach (var panel in _panels)
            if (panel.focusedElement is TextField focused && focused.enabledInHierarchy) field = focused;
        if (field is null) return;
        foreach (var c in Input.Input.InputString) field.Type(c);
        if (Input.Input.GetKeyDown(KeyCode.Backspace)) field.Type('\b');
        Input.Input.Hide(TypingKeys);
    }

    private static VisualElement? FocusTarget(VisualElement hit)
    {
        for (var e = hit; e is not null; e = e.parent)
            if (e.CanFocus && e.enabledInHierarchy) return e;
        return null;
    }

    /// <summary>Sends an event to the target, then up the parents until one stops it. A disabled target gets nothing.</summary>
    private static void Dispatch(VisualElement target, EventBase evt)
    {
        if (!target.enabledInHierarchy) return;
        evt.target = target;
        for (var e = target; e is not null && !evt.isPropagationStopped; e = e.parent) e.Invoke(evt);
    }

    private void SortPanels() => _panels.Sort(static (a, b) =>
        a.settings.sortingOrder != b.settings.sortingOrder
            ? a.settings.sortingOrder.CompareTo(b.settings.sortingOrder)
            : a.CreationOrder.CompareTo(b.CreationOrder));

    private static KeyCode[] BuildTypingKeys()
    {
        var keys = new List<KeyCode>();
        for (var k = KeyCode.A; k <= KeyCode.Z; k++) keys.Add(k);
        for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++) keys.Add(k);
        for (var k = KeyCode.Keypad0; k <= KeyCode.KeypadMinus; k++) keys.Add(k);
        for (var k = KeyCode.Minus; k <= KeyCode.BackQuote; k++) keys.Add(k);
        keys.AddRange([KeyCode.Space, KeyCode.Backspace, KeyCode.Return]);
        return keys.ToArray();
    }
}
