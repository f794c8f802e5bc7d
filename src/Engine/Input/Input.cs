using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Keys and pointer as of this frame: held, pressed this frame, released this frame. The frame loop calls
/// <see cref="Update"/> once per frame at the input phase; without a source nothing is ever down.
/// </summary>
public static class Input
{
    private const int ButtonCount = InputState.ButtonCount;
    private static readonly int KeyCount = InputState.KeyCount;

    private static InputState State => EngineContext.Current.Input;

    /// <summary>Where input comes from; setting one makes sure the frame loop reads it.</summary>
    public static IInputSource? Source
    {
        get => State.Source;
        set
        {
            State.Source = value;
            if (value is not null) UI.UIEngineSystem.EnsureInstalled();
        }
    }

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public static Vector2 MousePosition => State.MousePosition;

    public static Vector2 MouseDelta => State.MouseDelta;

    public static Vector2 MouseScrollDelta => State.MouseScrollDelta;

    public static bool AnyKey => State.AnyKey;

    public static bool AnyKeyDown => State.AnyKeyDown;

    /// <summary>What was typed this frame.</summary>
    public static string InputString => State.InputString;

    public static bool GetKey(KeyCode key) => IsKnown(key) && !State.HiddenKeys[(int)key] && State.Keys[(int)key];

    public static bool GetKeyDown(KeyCode key)
    {
        var state = State;
        return IsKnown(key) && !state.HiddenKeys[(int)key] && state.Keys[(int)key] && !state.PreviousKeys[(int)key];
    }

    public static bool GetKeyUp(KeyCode key)
    {
        var state = State;
        return IsKnown(key) && !state.HiddenKeys[(int)key] && !state.Keys[(int)key] && state.PreviousKeys[(int)key];
    }

    /// <summary>For the rest of this frame the keys read as up and nothing reads as typed: a text field took them.</summary>
    internal static void Hide(ReadOnlySpan<KeyCode> keys)
    {
        var state = State;
        foreach (var key in keys)
            if (IsKnown(key)) state.HiddenKeys[(int)key] = true;
        state.InputString = "";
    }

    public static bool GetMouseButton(int button) => button is >= 0 and < ButtonCount && State.Buttons[button];

    public static bool GetMouseButtonDown(int button)
    {
        var state = State;
        return button is >= 0 and < ButtonCount && state.Buttons[button] && !state.PreviousButtons[button];
    }

    public static bool GetMouseButtonUp(int button)
    {
        var state = State;
        return button is >= 0 and < ButtonCount && !state.Buttons[button] && state.PreviousButtons[button];
    }

    /// <summary>1 while the left button is held and in the frame it is released; 0 otherwise.</summary>
    public static int TouchCount
    {
        get
        {
            var state = State;
            return state.Buttons[0] || state.PreviousButtons[0] ? 1 : 0;
        }
    }

    public static Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "No such touch this frame.");
        var phase = GetMouseButtonDown(0) ? TouchPhase.Began
            : GetMouseButtonUp(0) ? TouchPhase.Ended
            : MouseDelta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, MousePosition, MouseDelta, phase, State.TouchStart);
    }

    /// <summary>Takes this frame's state from the source.</summary>
    public static void Update()
    {
        var state = State;
        (state.PreviousKeys, state.Keys) = (state.Keys, state.PreviousKeys);
        Array.Clear(state.HiddenKeys);
        var keys = state.Keys;
        var previousKeys = state.PreviousKeys;
        var buttons = state.Buttons;
        var previousButtons = state.PreviousButtons;
        Array.Copy(buttons, previousButtons, ButtonCount);
        state.PreviousPointer = state.MousePosition;

        var source = state.Source;
        if (source is null)
        {
            Array.Clear(keys);
            Array.Clear(buttons);
            state.MouseScrollDelta = Vector2.Zero;
            state.MouseDelta = Vector2.Zero;
            state.InputString = "";
            state.AnyKey = state.AnyKeyDown = false;
            return;
        }

        source.Poll();
        var any = false;
        var anyDown = false;
        for (var k = 1; k < KeyCount; k++)
        {
            var down = source.IsKeyDown((KeyCode)k);
            keys[k] = down;
            any |= down;
            anyDown |= down && !previousKeys[k];
        }
        for (var b = 0; b < ButtonCount; b++)
        {
            buttons[b] = source.IsPointerButtonDown(b);
            any |= buttons[b];
            anyDown |= buttons[b] && !previousButtons[b];
        }
        state.AnyKey = any;
        state.AnyKeyDown = anyDown;
        state.MousePosition = source.PointerPosition;
        state.MouseDelta = state.HasFrame ? state.MousePosition - state.PreviousPointer : Vector2.Zero;
        state.MouseScrollDelta = source.ScrollDelta;
        var typed = source.TypedCharacters;
        state.InputString = typed.Length == 0 ? "" : typed.ToString();
        if (GetMouseButtonDown(0)) state.TouchStart = state.MousePosition;
        state.HasFrame = true;
    }

    // A code cast from a number no key has is never down.
    private static bool IsKnown(KeyCode key) => (uint)key < (uint)KeyCount;
}
