/*
 * Marks a pointer press by its type alone, adding no data.
 */
namespace Engine.UIToolkit;

public sealed class PointerDownEvent : PointerEventBase;
