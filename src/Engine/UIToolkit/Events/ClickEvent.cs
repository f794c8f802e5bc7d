/*
 * Marks a click by its type alone; position and button are inherited.
 */
namespace Engine.UIToolkit;

public sealed class ClickEvent : PointerEventBase;
