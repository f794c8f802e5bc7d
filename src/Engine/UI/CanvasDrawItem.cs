namespace Engine.UI;

/// <summary>One element of a canvas in draw order, with the opacity and raycast blocking of the groups above it.</summary>
internal readonly record struct CanvasDrawItem(Graphic Graphic, float Alpha, bool BlocksRaycasts);
