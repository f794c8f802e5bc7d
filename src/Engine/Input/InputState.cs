using System.Numerics;

namespace Engine.Input;

/// <summary>The keys and pointer of one engine context, this frame and the last, and where they come from.</summary>
internal sealed class InputState
{
    public const int ButtonCount = 3;
    public static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    public readonly bool[] Buttons = new bool[ButtonCount];
    public readonly bool[] PreviousButtons = new bool[ButtonCount];
    public bool[] Keys = new bool[KeyCount];
    public bool[] PreviousKeys = new bool[KeyCount];

    /// <summary>Keys a focused text field took this frame; they read as up.</summary>
    public readonly bool[] HiddenKeys = new bool[KeyCount];
    public Vector2 PreviousPointer;
    public Vector2 TouchStart;
    public bool HasFrame;
    public IInputSource? Source;
    public Vector2 MousePosition;
    public Vector2 MouseDelta;
    public Vector2 MouseScrollDelta;
    public bool AnyKey;
    public bool AnyKeyDown;
    public string InputString = "";
}
