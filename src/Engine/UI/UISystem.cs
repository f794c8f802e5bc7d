namespace Engine.UI;

/// <summary>
/// Keeps the enabled canvases in draw order and brings their layout and draw lists up to date: once before the
/// pointer is routed at the input phase, and again before drawing.
/// </summary>
public static class UISystem
{
    private static UIState State => EngineContext.Current.UI;
    private static List<Canvas> RegisteredCanvases => State.RegisteredCanvases;
    private static List<Canvas> RootCanvases => State.RootCanvases;
    private static List<Input.Joystick> Joysticks => State.Joysticks;

    /// <summary>Enabled root canvases, lowest sorting order first (later ones draw on top).</summary>
    public static IReadOnlyList<Canvas> Canvases => RootCanvases;

    /// <summary>Input phase: layout, then pointer routing, then the on-screen joysticks.</summary>
    public static void ProcessInput()
    {
        PrepareFrame();
        EventSystem.Process();
        for (var i = 0; i < Joysticks.Count; i++) Joysticks[i].Process();
    }

    /// <summary>Brings every canvas's layout and draw list up to date with this frame's changes.</summary>
    public static void PrepareFrame()
    {
        UILayout.Invalidate();
        for (var i = 0; i < RegisteredCanvases.Count; i++)
        {
            // A canvas moved under another one draws as part of it from now on (and the other way round).
            var canvas = RegisteredCanvases[i];
            var parent = canvas.IsDestroyed ? null : canvas.Transform.Parent;
            if (parent == canvas.SeenParent) continue;
            canvas.SeenParent = parent;
            State.OrderDirty = true;
        }
        if (State.OrderDirty) RebuildOrder();
        for (var i = 0; i < RootCanvases.Count; i++) RootCanvases[i].DrawList.Rebuild(RootCanvases[i]);
    }

    /// <summary>The first active element called <paramref name="name"/> on any canvas (draw order, then depth first), or none.</summary>
    public static GameObject? FindElement(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        PrepareFrame();
        foreach (var canvas in RootCanvases)
        {
            var found = FindIn(canvas.Transform, name);
            if (found is not null) return found;
        }
        return null;
    }

    internal static void Register(Canvas canvas)
    {
        if (RegisteredCanvases.Contains(canvas)) return;
        canvas.RegistrationOrder = ++State.Registrations;
        RegisteredCanvases.Add(canvas);
        State.OrderDirty = true;
    }

    internal static void Unregister(Canvas canvas)
    {
        if (RegisteredCanvases.Remove(canvas)) State.OrderDirty = true;
    }

    internal static void Register(Input.Joystick joystick)
    {
        if (!Joysticks.Contains(joystick)) Joysticks.Add(joystick);
    }

    internal static void Unregister(Input.Joystick joystick) => Joysticks.Remove(joystick);

    internal static void SortingChanged() => State.OrderDirty = true;

    private static GameObject? FindIn(Transform transform, string name)
    {
        var gameObject = transform.GameObject;
        if (gameObject.IsDestroyed || !gameObject.ActiveInHierarchy) return null;
        if (gameObject.Name == name) return gameObject;
        foreach (var child in transform.Children)
        {
            var found = FindIn(child, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static void RebuildOrder()
    {
        State.OrderDirty = false;
        RootCanvases.Clear();
        foreach (var canvas in RegisteredCanvases)
            if (!canvas.IsDestroyed && canvas.IsRootCanvas) RootCanvases.Add(canvas);
        RootCanvases.Sort(static (a, b) =>
            a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.RegistrationOrder.CompareTo(b.RegistrationOrder));
    }
}
