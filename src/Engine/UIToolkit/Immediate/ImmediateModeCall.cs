using Engine.Assets;
using Engine.UI;

namespace Engine.UIToolkit;

/// <summary>One drawing call of the immediate-mode pass, in screen pixels from the top-left corner.</summary>
public sealed record ImmediateModeCall(ImmediateModeCallKind Kind, Rect Position, Texture? Texture, string? Text, GUIStyle? Style);
