/*
 * Marks pointer movement by its type alone; deltaPosition is inherited.
 */
namespace Engine.UIToolkit;

public sealed class PointerMoveEvent : PointerEventBase;
