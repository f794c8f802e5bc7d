/*
 * Builds popups from templates chosen by type and records them in the order made. Show creates and
 * animates one in, while Create leaves the Appear call to the caller. Get and Hide search that
 * record from the newest end.
 */
using Engine;
using Engine.Logging;
using Resort.Game.Framework.Services;

namespace Resort.Game.Framework.Menus;

/// <summary>Makes popups from their templates on demand, under its own object; each popup destroys itself when closed.</summary>
public sealed class PopupService : BaseService<PopupService>
{
    public PopupTemplate[] popupTemplateArray = [];
    public readonly List<BasePopup> spawnedPopupsList = new();

    public T? Create<T>() where T : BasePopup
    {
        PopupTemplate? template = null;
        // A base type matches too, and the first fitting template wins, so array order decides
        // between several popups derived from T.
        foreach (var candidate in popupTemplateArray)
            if (typeof(T).IsAssignableFrom(candidate.PopupType))
            {
                template = candidate;
                break;
            }
        if (template is null)
        {
            Debug.LogError($"{typeof(T).Name} popup template cannot be found in the popup template array, returning null!");
            return null;
        }
        var popup = template.Template.Instantiate(Transform).GetComponent<T>();
        if (popup is null)
        {
            Debug.LogError($"The template {template.Template.Name} built no {typeof(T).Name}, returning null!");
            return null;
        }
        spawnedPopupsList.Add(popup);
        return popup;
    }

    public T? Show<T>() where T : BasePopup
    {
        var popup = Create<T>();
        popup?.Appear();
        return popup;
    }

    /// <summary>The last popup of the type made, possibly one that has closed since: test it with <see cref="EngineObject.IsAlive"/>.</summary>
    public T? Get<T>() where T : BasePopup
    {
        for (var i = spawnedPopupsList.Count - 1; i >= 0; i--)
            if (spawnedPopupsList[i] is T popup) return popup;
        return null;
    }

    public void Hide<T>() where T : BasePopup
    {
        var popup = Get<T>();
        if (popup is null) return;
        // Removed before closing, so the next Hide of the same type reaches the popup made before
        // this one. The entry may have closed by itself already, hence the alive check.
        spawnedPopupsList.Remove(popup);
        if (IsAlive(popup)) popup.Disappear();
    }
}
