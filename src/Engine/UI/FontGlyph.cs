namespace Engine.UI;

/// <summary>
/// One character of a font at the font's base size: advance, the box's offset from the top-left of the character
/// cell, its size, and its texture coordinates in the font's atlas.
/// </summary>
public readonly record struct FontGlyph(
    int Codepoint, float Advance, float OffsetX, float OffsetY, float Width, float Height,
    float U0, float V0, float U1, float V1);
