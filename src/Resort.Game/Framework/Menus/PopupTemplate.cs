using Engine;

namespace Resort.Game.Framework.Menus;

/// <summary>A popup's template together with the popup type its root carries, so a service can pick it by type.</summary>
public sealed class PopupTemplate
{
    public PopupTemplate(Type popupType, Template template)
    {
        if (!typeof(BasePopup).IsAssignableFrom(popupType)) throw new ArgumentException($"{popupType} is not a popup.", nameof(popupType));
        PopupType = popupType;
        Template = template;
    }

    public Type PopupType { get; }

    public Template Template { get; }

    public static PopupTemplate Of<T>(Template template) where T : BasePopup => new(typeof(T), template);
}
