/*
 * Subscribes callbacks to a field's value changes through the element behind the interface.
 * Callbacks live on VisualElement, so for a field that is not one both methods return false and
 * register or remove nothing.
 */
namespace Engine.UIToolkit;

public static class ValueChangedExtensions
{
    public static bool RegisterValueChangedCallback<T>(this INotifyValueChanged<T> field, EventCallback<ChangeEvent<T>> callback)
    {
        if (field is not VisualElement element) return false;
        element.RegisterCallback(callback);
        return true;
    }

    public static bool UnregisterValueChangedCallback<T>(this INotifyValueChanged<T> field, EventCallback<ChangeEvent<T>> callback)
    {
        if (field is not VisualElement element) return false;
        element.UnregisterCallback(callback);
        return true;
    }
}
