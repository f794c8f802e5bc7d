using System.Numerics;
using Engine.App;
using Engine.Input;
using Engine.UIToolkit;

namespace TestSupport;

/// <summary>
/// Drives UI toolkit panels in a headless engine the way a player would: finds elements by name, class or type,
/// moves a scripted pointer to them and presses, drags, types, picks and scrolls through the real input routing,
/// stepping frames in between, and reads texts and bound list rows.
/// </summary>
public sealed class PanelDriver
{
    private readonly Action _step;

    public PanelDriver(HeadlessHost host, ScriptedInputSource? pointer = null) : this(() => host.Step(), pointer) { }

    /// <summary>A driver for any engine loop, <paramref name="step"/> running one frame (a window, say).</summary>
    public PanelDriver(Action step, ScriptedInputSource? pointer = null)
    {
        _step = step;
        Pointer = pointer ?? new ScriptedInputSource();
        Input.Source = Pointer;
    }

    public ScriptedInputSource Pointer { get; }

    public static UIToolkitSystem Toolkit => UIToolkitSystem.Instance;

    /// <summary>The first element of type <typeparamref name="T"/> with that name and class, topmost panel first; fails when none.</summary>
    public T Find<T>(string? name = null, string? className = null) where T : VisualElement =>
        TryFind<T>(name, className)
        ?? throw new InvalidOperationException($"No {typeof(T).Name}{(name is null ? "" : $" named '{name}'")}{(className is null ? "" : $" of class '{className}'")} in any panel.");

    public VisualElement Find(string? name = null, string? className = null) => Find<VisualElement>(name, className);

    public T? TryFind<T>(string? name = null, string? className = null) where T : VisualElement
    {
        Toolkit.UpdatePanels();
        var panels = Toolkit.panels;
        for (var i = panels.Count - 1; i >= 0; i--)
            if (panels[i].visualTree.Q<T>(name, className) is { } found) return found;
        return null;
    }

    /// <summary>The centre of an element in input coordinates (pixels from the bottom-left corner).</summary>
    public Vector2 ScreenPointOf(VisualElement element, float fractionX = 0.5f, float fractionY = 0.5f)
    {
        Toolkit.UpdatePanels();
        var panel = element.panel ?? throw new InvalidOperationException($"{element} is not in a panel.");
        var box = element.worldBound;
        var pixels = panel.PanelToScreen(new Vector2(box.X + box.Width * fractionX, box.Y + box.Height * fractionY));
        return new Vector2(pixels.X, Screen.Height - pixels.Y);
    }

    /// <summary>Presses and releases on the element's centre, a frame each; fails when something else takes the pointer there.</summary>
    public void Click(VisualElement element)
    {
        Press(element);
        Release();
    }

    public void Click(string name) => Click(Find(name));

    /// <summary>Scrolls the element into view of the scroll view it sits in, lets a frame lay it out, then clicks it.</summary>
    public void ClickInView(VisualElement element)
    {
        for (var parent = element.parent; parent is not null; parent = parent.parent)
        {
            if (parent is ScrollView scroll)
            {
                scroll.ScrollTo(element);
                break;
            }
        }

        _step();
        Click(element);
    }

    public void Press(VisualElement element, float fractionX = 0.5f)
    {
        var point = ScreenPointOf(element, fractionX);
        EnsureTopmost(element, point);
        PressAt(point);
    }

    public void PressAt(Vector2 screenPoint)
    {
        Pointer.MovePointer(screenPoint);
        Pointer.PressPointer();
        _step();
    }

    public void Release()
    {
        Pointer.ReleasePointer();
        _step();
    }

    /// <summary>Presses the element at one fraction of its width, drags to another over some frames and releases.</summary>
    public void Drag(VisualElement element, float fromFraction, float toFraction, int frames = 4)
    {
        Press(element, fromFraction);
        var from = ScreenPointOf(element, fromFraction);
        var to = ScreenPointOf(element, toFraction);
        for (var i = 1; i <= frames; i++)
        {
            Pointer.MovePointer(Vector2.Lerp(from, to, i / (float)frames));
            _step();
        }
        Release();
    }

    /// <summary>Types into whatever has the keyboard, one frame.</summary>
    public void Type(string text)
    {
        Pointer.Type(text);
        _step();
    }

    public void TapKey(KeyCode key)
    {
        Pointer.PressKey(key);
        _step();
        Pointer.ReleaseKey(key);
        _step();
    }

    /// <summary>Opens the dropdown with a press and clicks the item showing <paramref name="choice"/>.</summary>
    public void Pick(DropdownField field, string choice)
    {
        Press(field.visualInput);
        Release();
        var list = Find<DropdownList>();
        var item = list.Query(className: DropdownList.itemUssClassName)
                       .FirstOrDefault(i => i.Q<Label>()?.text == choice)
                   ?? throw new InvalidOperationException($"The open list has no item '{choice}'.");
        Click(item);
    }

    /// <summary>Turns the wheel over the element; positive notches scroll towards later content.</summary>
    public void Scroll(VisualElement element, float notches)
    {
        Pointer.MovePointer(ScreenPointOf(element));
        Pointer.Scroll(new Vector2(0, -notches));
        _step();
    }

    /// <summary>The text of the element, or of the first text element below it.</summary>
    public string ReadText(VisualElement element) =>
        (element as TextElement ?? element.Q<TextElement>())?.text
        ?? throw new InvalidOperationException($"{element} shows no text.");

    public string ReadText(string name) => ReadText(Find(name));

    /// <summary>The rows a list view holds now and the index each is bound to, top first.</summary>
    public static List<(VisualElement Row, int Index)> BoundRows(ListView list) =>
        list.boundRows.Where(r => r.Index >= 0).OrderBy(r => r.Index).ToList();

    private void EnsureTopmost(VisualElement element, Vector2 inputPoint)
    {
        var screen = new Vector2(inputPoint.X, Screen.Height - inputPoint.Y);
        var panels = Toolkit.panels;
        for (var i = panels.Count - 1; i >= 0; i--)
        {
            var hit = panels[i].Pick(panels[i].ScreenToPanel(screen));
            if (hit is null) continue;
            if (element.Contains(hit)) return;
            throw new InvalidOperationException($"{element} is covered at its centre: {hit} takes the pointer there.");
        }
        throw new InvalidOperationException($"{element} cannot be picked at its centre: nothing takes the pointer there.");
    }
}
