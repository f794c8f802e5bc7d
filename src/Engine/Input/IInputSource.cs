using System.Numerics;

namespace Engine.Input;

/// <summary>Where input comes from: the desktop backend's keyboard and mouse, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Called once at the start of every frame's input phase, before any query.</summary>
    void Poll();

    bool IsKeyDown(KeyCode key);

    /// <summary>0 left (the touch), 1 right, 2 middle.</summary>
    bool IsPointerButtonDown(int button);

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>Wheel movement this frame.</summary>
    Vector2 ScrollDelta { get; }

    /// <summary>Characters typed since the last poll, in order.</summary>
    ReadOnlySpan<char> TypedCharacters { get; }
}
