/*
 * Looks menus up by type and tracks the active one. Show does not set activeMenu itself: it calls
 * the menu's Appear, which calls back into ChangeActiveMenu, so a menu shown directly is tracked
 * as well.
 */
using Engine.Logging;
using Resort.Game.Framework.Services;

namespace Resort.Game.Framework.Menus;

/// <summary>The scene's full-screen menus; exactly one is the active menu, and showing one hides the previous one.</summary>
public sealed class MenuService : BaseService<MenuService>
{
    public BaseMenu[] menuArray = [];
    public BaseMenu? activeMenu;

    public T? Get<T>() where T : BaseMenu
    {
        // Searches from the end, so when several menus fit the type, the last in the array wins.
        for (var i = menuArray.Length - 1; i >= 0; i--)
            if (menuArray[i] is T menu) return menu;
        return null;
    }

    public T? Show<T>() where T : BaseMenu
    {
        var menu = Get<T>();
        if (menu is null)
        {
            Debug.LogError($"There is no menu of type {typeof(T).Name}!");
            return null;
        }
        menu.Appear();
        return menu;
    }

    public void Hide<T>() where T : BaseMenu => Get<T>()?.Disappear();

    public void ChangeActiveMenu(BaseMenu menu)
    {
        // Hides the old menu only; the caller, BaseMenu.Appear, makes the new one visible
        // afterwards.
        activeMenu?.Disappear();
        activeMenu = menu;
    }

    public void HideActiveMenu()
    {
        if (activeMenu is null)
        {
            Debug.LogError("There is no active menu!");
            return;
        }
        activeMenu.Disappear();
    }

    public void HideAll()
    {
        foreach (var menu in menuArray) menu.Disappear();
    }
}
