namespace Engine.UIToolkit;

/// <summary>Whether the pointer can land on an element; <see cref="Ignore"/> lets it through to what is below (children still pick).</summary>
public enum PickingMode
{
    Position,
    Ignore,
}
