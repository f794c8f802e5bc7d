namespace Engine.UI;

/// <summary>
/// A stretch of parsed rich text with one style: a slice of the plain text, or an inline sprite
/// (<see cref="SpriteName"/> set, <see cref="Length"/> 0).
/// </summary>
public readonly record struct TextRun(int Start, int Length, Color? Color, float? Size, bool Bold, string? SpriteName = null)
{
    public bool IsSprite => SpriteName is not null;
}
