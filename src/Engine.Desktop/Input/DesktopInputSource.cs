/*
 * Translates Raylib's mouse, wheel, text and key state into the engine's terms. Poll takes a
 * snapshot of pointer position, scroll and typed characters, which the properties return unchanged
 * until the next Poll. Keys and mouse buttons are not part of it: those queries ask Raylib
 * directly, keys by way of a table built once from ToRaylib.
 */
using System.Numerics;
using System.Text;
using Engine.App;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop.Input;

/// <summary>
/// Keyboard and mouse of the Raylib window as the engine's input source; the left button is the touch.
/// Raylib gathers events when a frame is shown, so every query sees the state as of the last frame.
/// </summary>
public sealed class DesktopInputSource : IInputSource
{
    private static readonly KeyboardKey[] Keys = BuildKeyMap();
    private char[] _typed = new char[16];
    /// <summary>
    /// Only the first _typedCount characters of the buffer belong to the latest Poll; what lies
    /// beyond them is left over from earlier ones.
    /// </summary>
    private int _typedCount;

    public Vector2 PointerPosition { get; private set; }

    public Vector2 ScrollDelta { get; private set; }

    /// <summary>
    /// A view of the reused buffer, not a copy: the next Poll writes over it, so a caller that
    /// needs the text for longer must copy it.
    /// </summary>
    public ReadOnlySpan<char> TypedCharacters => _typed.AsSpan(0, _typedCount);

    public void Poll()
    {
        var mouse = Raylib.GetMousePosition();
        // Raylib counts rows from the top; the engine from the bottom.
        PointerPosition = new Vector2(mouse.X, Screen.Height - mouse.Y);
        ScrollDelta = Raylib.GetMouseWheelMoveV();
        // Typed characters last for one Poll only; those not read by now are dropped, while the
        // buffer keeps its size.
        _typedCount = 0;
        Span<char> utf16 = stackalloc char[2];
        // Each call takes one code point off Raylib's queue and 0 means it is empty, so the loop
        // must call again at every turn, also after a skipped one.
        for (var codePoint = Raylib.GetCharPressed(); codePoint != 0; codePoint = Raylib.GetCharPressed())
        {
            // Values that are no Unicode scalar, such as a lone surrogate, are skipped because
            // they cannot be encoded as UTF-16.
            if (!Rune.TryCreate(codePoint, out var rune)) continue;
            var length = rune.EncodeToUtf16(utf16);
            // One doubling is enough, as a rune adds at most two characters to a buffer of at
            // least 16: with 15 in use and two to add, 17 exceeds 16 and the buffer grows to 32.
            if (_typedCount + length > _typed.Length) Array.Resize(ref _typed, _typed.Length * 2);
            utf16[..length].CopyTo(_typed.AsSpan(_typedCount));
            _typedCount += length;
        }
    }

    public bool IsKeyDown(KeyCode key)
    {
        // Index 0, values outside the table and keys without a Raylib counterpart all answer false
        // without asking Raylib.
        var index = (int)key;
        return index > 0 && index < Keys.Length && Keys[index] != KeyboardKey.Null && Raylib.IsKeyDown(Keys[index]);
    }

    public bool IsPointerButtonDown(int button) => button switch
    {
        0 => Raylib.IsMouseButtonDown(MouseButton.Left),
        1 => Raylib.IsMouseButtonDown(MouseButton.Right),
        2 => Raylib.IsMouseButtonDown(MouseButton.Middle),
        _ => false,
    };

    /// <summary>Raylib's key for every engine key, indexed by the engine key's value.</summary>
    private static KeyboardKey[] BuildKeyMap()
    {
        // Sized by the number of engine keys but indexed by their values, so the values must stay
        // below that number. A KeyCode with a larger value would throw here, while the type is
        // being initialised.
        var map = new KeyboardKey[Enum.GetValues<KeyCode>().Length];
        // ToRaylib maps letters, digits, function keys and keypad digits by their distance from
        // the first of the range, C being A + 2, so both enums must keep these runs in the same
        // unbroken order. A new engine key without a case there becomes Null, and IsKeyDown then
        // reports it as up.
        foreach (var key in Enum.GetValues<KeyCode>()) map[(int)key] = ToRaylib(key);
        return map;
    }

    /// <summary>Raylib's key for an engine key; <see cref="KeyboardKey.Null"/> for <see cref="KeyCode.None"/>.</summary>
    public static KeyboardKey ToRaylib(KeyCode key) => key switch
    {
        >= KeyCode.A and <= KeyCode.Z => KeyboardKey.A + (key - KeyCode.A),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => KeyboardKey.Zero + (key - KeyCode.Alpha0),
        >= KeyCode.F1 and <= KeyCode.F12 => KeyboardKey.F1 + (key - KeyCode.F1),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => KeyboardKey.Kp0 + (key - KeyCode.Keypad0),
        KeyCode.Space => KeyboardKey.Space,
        KeyCode.Return => KeyboardKey.Enter,
        KeyCode.Escape => KeyboardKey.Escape,
        KeyCode.Tab => KeyboardKey.Tab,
        KeyCode.Backspace => KeyboardKey.Backspace,
        KeyCode.Delete => KeyboardKey.Delete,
        KeyCode.Insert => KeyboardKey.Insert,
        KeyCode.Home => KeyboardKey.Home,
        KeyCode.End => KeyboardKey.End,
        KeyCode.PageUp => KeyboardKey.PageUp,
        KeyCode.PageDown => KeyboardKey.PageDown,
        KeyCode.UpArrow => KeyboardKey.Up,
        KeyCode.DownArrow => KeyboardKey.Down,
        KeyCode.LeftArrow => KeyboardKey.Left,
        KeyCode.RightArrow => KeyboardKey.Right,
        KeyCode.LeftShift => KeyboardKey.LeftShift,
        KeyCode.RightShift => KeyboardKey.RightShift,
        KeyCode.LeftControl => KeyboardKey.LeftControl,
        KeyCode.RightControl => KeyboardKey.RightControl,
        KeyCode.LeftAlt => KeyboardKey.LeftAlt,
        KeyCode.RightAlt => KeyboardKey.RightAlt,
        KeyCode.Minus => KeyboardKey.Minus,
        KeyCode.Equals => KeyboardKey.Equal,
        KeyCode.Comma => KeyboardKey.Comma,
        KeyCode.Period => KeyboardKey.Period,
        KeyCode.Slash => KeyboardKey.Slash,
        KeyCode.Backslash => KeyboardKey.Backslash,
        KeyCode.Semicolon => KeyboardKey.Semicolon,
        KeyCode.Quote => KeyboardKey.Apostrophe,
        KeyCode.LeftBracket => KeyboardKey.LeftBracket,
        KeyCode.RightBracket => KeyboardKey.RightBracket,
        KeyCode.BackQuote => KeyboardKey.Grave,
        KeyCode.KeypadEnter => KeyboardKey.KpEnter,
        KeyCode.KeypadPlus => KeyboardKey.KpAdd,
        KeyCode.KeypadMinus => KeyboardKey.KpSubtract,
        _ => KeyboardKey.Null,
    };
}
