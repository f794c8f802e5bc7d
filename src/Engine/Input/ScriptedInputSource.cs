using System.Numerics;
using Engine.UI;

namespace Engine.Input;

/// <summary>An input source driven by code: tests and replays set keys and the pointer, and frames read them.</summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly HashSet<KeyCode> _keys = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly List<char> _pendingCharacters = new();
    private char[] _typed = [];
    private int _typedCount;
    private Vector2 _pendingScroll;

    public Vector2 PointerPosition { get; set; }

    public Vector2 ScrollDelta { get; private set; }

    public ReadOnlySpan<char> TypedCharacters => _typed.AsSpan(0, _typedCount);

    public void Poll()
    {
        ScrollDelta = _pendingScroll;
        _pendingScroll = Vector2.Zero;
        if (_typed.Length < _pendingCharacters.Count) _typed = new char[_pendingCharacters.Count];
        _pendingCharacters.CopyTo(_typed);
        _typedCount = _pendingCharacters.Count;
        _pendingCharacters.Clear();
    }

    public bool IsKeyDown(KeyCode key) => _keys.Contains(key);

    public bool IsPointerButtonDown(int button) => button is >= 0 and < 3 && _buttons[button];

    public void PressKey(KeyCode key) => _keys.Add(key);

    public void ReleaseKey(KeyCode key) => _keys.Remove(key);

    public void PressPointer(int button = 0) => _buttons[button] = true;

    public void ReleasePointer(int button = 0) => _buttons[button] = false;

    public void MovePointer(Vector2 position) => PointerPosition = position;

    /// <summary>
    /// Moves the pointer to the centre of the active UI element called <paramref name="elementName"/> and holds the
    /// touch there from the next frame; false, with nothing pressed, when there is no such element or another one
    /// takes the pointer at that point.
    /// </summary>
    public bool PressOn(string elementName)
    {
        var element = UISystem.FindElement(elementName);
        var rect = element?.GetComponent<RectTransform>();
        if (element is null || rect is null) return false;
        var point = RectTransformUtility.CenterScreenPoint(rect);
        if (!EventSystem.TakesPointerAt(element, point)) return false;
        MovePointer(point);
        PressPointer();
        return true;
    }

    public void Scroll(Vector2 delta) => _pendingScroll += delta;

    public void Type(string text) => _pendingCharacters.AddRange(text);

    public void ReleaseAll()
    {
        _keys.Clear();
        Array.Clear(_buttons);
    }
}
