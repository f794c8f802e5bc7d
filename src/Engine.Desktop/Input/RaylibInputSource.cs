/*
 * Feeds the engine's input from Raylib's window. Poll takes a snapshot of pointer, scroll and
 * typed text, which the properties return unchanged until the next Poll. Key and button queries
 * bypass that snapshot and ask Raylib directly, with engine keys translated through a table built
 * once when the type is initialised.
 */
using System.Numerics;
using Engine.App;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop.Input;

/// <summary>The window's keyboard and mouse; the left button is the touch.</summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    /// <summary>
    /// Reused by every Poll, with only the first _typedCount entries valid, so typing allocates no
    /// new buffer.
    /// </summary>
    private readonly char[] _typed = new char[64];
    private int _typedCount;

    public Vector2 PointerPosition { get; private set; }

    public Vector2 ScrollDelta { get; private set; }

    /// <summary>
    /// A view over the reused buffer, not a copy: the next Poll overwrites it, so text to be kept
    /// must be copied out.
    /// </summary>
    public ReadOnlySpan<char> TypedCharacters => _typed.AsSpan(0, _typedCount);

    public void Poll()
    {
        var mouse = Raylib.GetMousePosition();
        // Raylib measures y downwards from the top edge; this flips it to run upwards from the
        // bottom, so y 100 in an 800-high window becomes 700.
        PointerPosition = new Vector2(mouse.X, Screen.Height - mouse.Y);
        ScrollDelta = Raylib.GetMouseWheelMoveV();
        _typedCount = 0;
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Stopping one short leaves room for a surrogate pair, so at most 63 or 64 chars are
            // kept. Continuing rather than breaking still drains Raylib's queue, so the excess is
            // dropped instead of surfacing in the next Poll.
            if (_typedCount >= _typed.Length - 1) continue;
            // Code points above 0xFFFF do not fit one char: 0x1F600 is stored as the pair 0xD83D,
            // 0xDE00.
            if (c > 0xFFFF)
            {
                var text = char.ConvertFromUtf32(c);
                _typed[_typedCount++] = text[0];
                _typed[_typedCount++] = text[1];
            }
            else
            {
                _typed[_typedCount++] = (char)c;
            }
        }
    }

    public bool IsKeyDown(KeyCode key)
    {
        var mapped = ToRaylib(key);
        // An unmapped key reports up without Raylib being asked.
        return mapped != KeyboardKey.Null && Raylib.IsKeyDown(mapped);
    }

    public bool IsPointerButtonDown(int button) => button switch
    {
        0 => Raylib.IsMouseButtonDown(MouseButton.Left),
        1 => Raylib.IsMouseButtonDown(MouseButton.Right),
        2 => Raylib.IsMouseButtonDown(MouseButton.Middle),
        _ => false,
    };

    /// <summary>Raylib's key for an engine key; <see cref="KeyboardKey.Null"/> for <see cref="KeyCode.None"/>.</summary>
    public static KeyboardKey ToRaylib(KeyCode key) => (int)key >= 0 && (int)key < KeyMap.Length ? KeyMap[(int)key] : KeyboardKey.Null;

    private static KeyboardKey[] BuildKeyMap()
    {
        // Indexed by the engine key's numeric value, so the values must run from 0 without gaps;
        // one beyond the member count would throw here. Entries left unset stay KeyboardKey.Null.
        var map = new KeyboardKey[Enum.GetValues<KeyCode>().Length];
        // The range loops rely on both enums listing these keys consecutively: C is A + 2 in each.
        for (var k = KeyCode.A; k <= KeyCode.Z; k++) map[(int)k] = KeyboardKey.A + (k - KeyCode.A);
        for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++) map[(int)k] = KeyboardKey.Zero + (k - KeyCode.Alpha0);
        for (var k = KeyCode.F1; k <= KeyCode.F12; k++) map[(int)k] = KeyboardKey.F1 + (k - KeyCode.F1);
        for (var k = KeyCode.Keypad0; k <= KeyCode.Keypad9; k++) map[(int)k] = KeyboardKey.Kp0 + (k - KeyCode.Keypad0);
        map[(int)KeyCode.Space] = KeyboardKey.Space;
        map[(int)KeyCode.Return] = KeyboardKey.Enter;
        map[(int)KeyCode.Escape] = KeyboardKey.Escape;
        map[(int)KeyCode.Tab] = KeyboardKey.Tab;
        map[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        map[(int)KeyCode.Delete] = KeyboardKey.Delete;
        map[(int)KeyCode.Insert] = KeyboardKey.Insert;
        map[(int)KeyCode.Home] = KeyboardKey.Home;
        map[(int)KeyCode.End] = KeyboardKey.End;
        map[(int)KeyCode.PageUp] = KeyboardKey.PageUp;
        map[(int)KeyCode.PageDown] = KeyboardKey.PageDown;
        map[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        map[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        map[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        map[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        map[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        map[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        map[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        map[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        map[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        map[(int)KeyCode.Minus] = KeyboardKey.Minus;
        map[(int)KeyCode.Equals] = KeyboardKey.Equal;
        map[(int)KeyCode.Comma] = KeyboardKey.Comma;
        map[(int)KeyCode.Period] = KeyboardKey.Period;
        map[(int)KeyCode.Slash] = KeyboardKey.Slash;
        map[(int)KeyCode.Backslash] = KeyboardKey.Backslash;
        map[(int)KeyCode.Semicolon] = KeyboardKey.Semicolon;
        map[(int)KeyCode.Quote] = KeyboardKey.Apostrophe;
        map[(int)KeyCode.LeftBracket] = KeyboardKey.LeftBracket;
        map[(int)KeyCode.RightBracket] = KeyboardKey.RightBracket;
        map[(int)KeyCode.BackQuote] = KeyboardKey.Grave;
        map[(int)KeyCode.KeypadEnter] = KeyboardKey.KpEnter;
        map[(int)KeyCode.KeypadPlus] = KeyboardKey.KpAdd;
        map[(int)KeyCode.KeypadMinus] = KeyboardKey.KpSubtract;
        return map;
    }
}
