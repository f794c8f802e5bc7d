using System.Numerics;
using Engine.UI;

namespace Engine.UIToolkit;

/// <summary>
/// One element's triangles as the panel draws them: <see cref="Transform"/> takes the element's own space (layout
/// units from its top-left corner) to panel space; <see cref="Clip"/> is in panel space when <see cref="IsClipped"/>.
/// </summary>
public readonly record struct PanelDrawItem(VisualElement Element, UIMesh Mesh, Matrix3x2 Transform, float Alpha, bool IsClipped, Rect Clip);
