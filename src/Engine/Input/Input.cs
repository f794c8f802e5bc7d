using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Keys and pointer as of this frame: held, pressed this frame, released this frame. The frame loop calls
/// <see cref="Update"/> once per frame at the input phase; without a source nothing is ever down.
/// </summary>
public static class Input
{
    private const int ButtonCount = 3;
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;
    private static bool[] _keys = new bool[KeyCount];
    private static bool[] _previousKeys = new bool[KeyCount];
    private static readonly bool[] HiddenKeys = new bool[KeyCount];
    private static readonly bool[] Buttons = new bool[ButtonCount];
    private static readonly bool[] PreviousButtons = new bool[ButtonCount];
    private static Vector2 _previousPointer;
    private static Vector2 _touchStart;
    private static bool _hasFrame;

    private static IInputSource? _source;

    /// <summary>Where input comes from; setting one makes sure the frame loop reads it.</summary>
    public static IInputSource? Source
    {
        get => _source;
        set
        {
            _source = value;
            if (value is not null) UI.UIEngineSystem.EnsureInstalled();
        }
    }

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public static Vector2 MousePosition { get; private set; }

    public static Vector2 MouseDelta { get; private set; }

    public static Vector2 MouseScrollDelta { get; private set; }

    public static bool AnyKey { get; private set; }

    public static bool AnyKeyDown { get; private set; }

    /// <summary>What was typed this frame.</summary>
    public static string InputString { get; private set; } = "";

    public static bool GetKey(KeyCode key) => IsKnown(key) && !HiddenKeys[(int)key] && _keys[(int)key];

    public static bool GetKeyDown(KeyCode key) => IsKnown(key) && !HiddenKeys[(int)key] && _keys[(int)key] && !_previousKeys[(int)key];

    public static bool GetKeyUp(KeyCode key) => IsKnown(key) && !HiddenKeys[(int)key] && !_keys[(int)key] && _previousKeys[(int)key];

    /// <summary>For the rest of this frame the keys read as up and nothing reads as typed: a text field took them.</summary>
    internal static void Hide(ReadOnlySpan<KeyCode> keys)
    {
        foreach (var key in keys)
            if (IsKnown(key)) HiddenKeys[(int)key] = true;
        InputString = "";
    }

    public static bool GetMouseButton(int button) => button is >= 0 and < ButtonCount && Buttons[button];

    public static bool GetMouseButtonDown(int button) => button is >= 0 and < ButtonCount && Buttons[button] && !PreviousButtons[button];

    public static bool GetMouseButtonUp(int button) => button is >= 0 and < ButtonCount && !Buttons[button] && PreviousButtons[button];

    /// <summary>1 while the left button is held and in the frame it is released; 0 otherwise.</summary>
    public static int TouchCount => Buttons[0] || PreviousButtons[0] ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "No such touch this frame.");
        var phase = GetMouseButtonDown(0) ? TouchPhase.Began
            : GetMouseButtonUp(0) ? TouchPhase.Ended
            : MouseDelta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, MousePosition, MouseDelta, phase, _touchStart);
    }

    /// <summary>Takes this frame's state from the source.</summary>
    public static void Update()
    {
        (_previousKeys, _keys) = (_keys, _previousKeys);
        Array.Clear(HiddenKeys);
        Array.Copy(Buttons, PreviousButtons, ButtonCount);
        _previousPointer = MousePosition;

        var source = _source;
        if (source is null)
        {
            Array.Clear(_keys);
            Array.Clear(Buttons);
            MouseScrollDelta = Vector2.Zero;
            MouseDelta = Vector2.Zero;
            InputString = "";
            AnyKey = AnyKeyDown = false;
            return;
        }

        source.Poll();
        var any = false;
        var anyDown = false;
        for (var k = 1; k < KeyCount; k++)
        {
            var down = source.IsKeyDown((KeyCode)k);
            _keys[k] = down;
            any |= down;
            anyDown |= down && !_previousKeys[k];
        }
        for (var b = 0; b < ButtonCount; b++)
        {
            Buttons[b] = source.IsPointerButtonDown(b);
            any |= Buttons[b];
            anyDown |= Buttons[b] && !PreviousButtons[b];
        }
        AnyKey = any;
        AnyKeyDown = anyDown;
        MousePosition = source.PointerPosition;
        MouseDelta = _hasFrame ? MousePosition - _previousPointer : Vector2.Zero;
        MouseScrollDelta = source.ScrollDelta;
        var typed = source.TypedCharacters;
        InputString = typed.Length == 0 ? "" : typed.ToString();
        if (GetMouseButtonDown(0)) _touchStart = MousePosition;
        _hasFrame = true;
    }

    // A code cast from a number no key has is never down.
    private static bool IsKnown(KeyCode key) => (uint)key < (uint)KeyCount;

    /// <summary>Forgets all state and the source (between tests).</summary>
    public static void Reset()
    {
        _source = null;
        Array.Clear(_keys);
        Array.Clear(_previousKeys);
        Array.Clear(HiddenKeys);
        Array.Clear(Buttons);
        Array.Clear(PreviousButtons);
        MousePosition = MouseDelta = MouseScrollDelta = _previousPointer = _touchStart = Vector2.Zero;
        AnyKey = AnyKeyDown = false;
        InputString = "";
        _hasFrame = false;
    }
}
