using Engine.App;
using Engine.Desktop.UI;
using Engine.Storage;
using Resort.Game.Content;
using Resort.Game.Content.Scenes;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Services;
using Resort.Game.Tests.Support;
using WindowTestSupport;

namespace Resort.Game.WindowTests.Support;

/// <summary>
/// The game alone, without the SDK, in the test window on a fresh data directory with the quest chain played
/// through (unless <c>questsDone</c> is false: a new player's save) and whatever else <c>prepareSave</c> stores;
/// stepped until the gameplay menu is up. Disposing closes the store and deletes the directory.
/// </summary>
public sealed class IslandGameWindow : IDisposable
{
    private readonly string _data;

    public IslandGameWindow(string name, Action? prepareSave = null, bool questsDone = true)
    {
        Window = new WindowHarness();
        _data = Directory.CreateTempSubdirectory(name + "-").FullName;
        Application.Configure(_data, isBatchMode: true, writeLogFile: false);
        Prefs.Open(_data);
        // Past the quest chain: no tutorial, card or camera focus between the player and the island.
        if (questsDone)
            foreach (var id in QuestSaves.Ids()) Prefs.SetInt(QuestSaves.CompletedPrefix + id, 1);
        prepareSave?.Invoke();
        DesktopUI.Install();
        try
        {
            Assets = GameScenes.Start();
            Window.Host.WaitUntil("the gameplay menu up", () => ServiceLocator.HasService<MenuService>() && ServiceLocator.GetService<MenuService>()!.activeMenu is GameplayMenu, 5f,
                () => "menu " + (ServiceLocator.GetService<MenuService>()?.activeMenu?.GetType().Name ?? "none"));
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public WindowHarness Window { get; }

    public GameAssets? Assets { get; }

    public void Dispose()
    {
        DesktopUI.Uninstall();
        Prefs.Close();
        Directory.Delete(_data, recursive: true);
        Window.Dispose();
    }
}
