using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

namespace TestSupport;

/// <summary>
/// Drives screen UI in a headless engine the way a player would: finds elements by name, moves a scripted pointer
/// to them, presses, releases, clicks and drags, stepping frames in between, and reads their text.
/// </summary>
public sealed class UiDriver
{
    private readonly HeadlessHost _host;

    public UiDriver(HeadlessHost host)
    {
        _host = host;
        Pointer = new ScriptedInputSource();
        Input.Source = Pointer;
    }

    /// <summary>The scripted source behind the driver; keys can be pressed through it too.</summary>
    public ScriptedInputSource Pointer { get; }

    /// <summary>The active element called <paramref name="name"/> on any canvas; fails when there is none.</summary>
    public GameObject Find(string name) =>
        TryFind(name) ?? throw new InvalidOperationException($"No active UI element named '{name}'.");

    public T Find<T>(string name) where T : class =>
        Find(name).GetComponent<T>() ?? throw new InvalidOperationException($"UI element '{name}' has no {typeof(T).Name}.");

    public GameObject? TryFind(string name) => UISystem.FindElement(name);

    public bool Exists(string name) => TryFind(name) is not null;

    /// <summary>The screen point of the centre of an element's rectangle.</summary>
    public Vector2 CenterOf(string name) => RectTransformUtility.CenterScreenPoint(Find<RectTransform>(name));

    /// <summary>Presses and releases on an element, a frame each; fails when another element covers its centre.</summary>
    public void Click(string name)
    {
        Press(name);
        Release();
    }

    /// <summary>Moves the pointer to the element's centre and presses; fails when another element takes the pointer there.</summary>
    public void Press(string name)
    {
        Find(name);
        if (!Pointer.PressOn(name))
        {
            var hit = EventSystem.Raycast(CenterOf(name))?.GameObject;
            throw new InvalidOperationException(
                $"UI element '{name}' is not the topmost element at its centre; {(hit is null ? "nothing" : $"'{hit.Name}'")} takes the pointer there.");
        }
        _host.Step();
    }

    public void PressAt(Vector2 screenPoint)
    {
        Pointer.MovePointer(screenPoint);
        Pointer.PressPointer();
        _host.Step();
    }

    public void Release()
    {
        Pointer.ReleasePointer();
        _host.Step();
    }

    public void ClickAt(Vector2 screenPoint)
    {
        PressAt(screenPoint);
        Release();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames and keeps holding.</summary>
    public void DragAndHold(Vector2 from, Vector2 to, int frames = 5)
    {
        PressAt(from);
        for (var i = 1; i <= frames; i++)
        {
            Pointer.MovePointer(Vector2.Lerp(from, to, i / (float)frames));
            _host.Step();
        }
    }

    public void Drag(Vector2 from, Vector2 to, int frames = 5)
    {
        DragAndHold(from, to, frames);
        Release();
    }

    /// <summary>The written value of the element's text (or of the first text below it).</summary>
    public string ReadText(string name) => FindText(name).Value;

    /// <summary>The text without rich tags.</summary>
    public string ReadPlainText(string name) => FindText(name).PlainText;

    public bool IsInteractable(string name) => Find<Button>(name).IsInteractable();

    private Text FindText(string name)
    {
        var element = Find(name);
        return element.GetComponent<Text>() ?? element.GetComponentInChildren<Text>()
            ?? throw new InvalidOperationException($"UI element '{name}' has no text.");
    }
}
