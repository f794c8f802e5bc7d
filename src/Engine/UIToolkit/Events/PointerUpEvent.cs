/*
 * Adds no data to PointerEventBase; only the type tells callbacks a release apart.
 */
namespace Engine.UIToolkit;

public sealed class PointerUpEvent : PointerEventBase;
