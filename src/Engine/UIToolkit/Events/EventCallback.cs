/*
 * The handler shape for events; being contravariant, a PointerEventBase handler also fits
 * ClickEvent.
 */
namespace Engine.UIToolkit;

public delegate void EventCallback<in TEvent>(TEvent evt) where TEvent : EventBase;
