using System.Text.Json;
using Engine;
using Resort.Game.Content;
using Resort.Game.Content.Scenes;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Tutorials;
using TestSupport;

namespace Resort.Game.Tests.Support;

/// <summary>A headless engine with the key-value store opened in its own data directory; can start the whole game.</summary>
public sealed class GameHost : IDisposable
{
    public HeadlessHost Host { get; } = new();

    public Engine.Logging.LogCapture Logs => Host.Logs;

    public GameAssets? Assets { get; private set; }

    /// <summary>
    /// Registers the game's scenes, opens the first one and steps until the HUD is up. Without
    /// <paramref name="withQuests"/> the quest chain and the tutorials count as played through, so no tutorial,
    /// card or camera focus stands between a test and the world.
    /// </summary>
    public GameAssets StartGame(bool withQuests = false)
    {
        if (!withQuests)
        {
            foreach (var id in QuestIds())
                SaveService.Set("IsQuestCompleted_" + id, true);
            SaveService.Set(SkipTimerTutorial.FinishedKey, true);
        }
        Assets = GameScenes.Start();
        Host.WaitUntil("the gameplay menu", () => ActiveMenu() is GameplayMenu, seen: () => "menu " + (ActiveMenu()?.GetType().Name ?? "none"));
        return Assets;
    }

    private static BaseMenu? ActiveMenu() => ServiceLocator.HasService<MenuService>() ? ServiceLocator.GetService<MenuService>()!.activeMenu : null;

    /// <summary>The IDs of the chain's quests, in order.</summary>
    public static IEnumerable<string> QuestIds()
    {
        using var stream = typeof(GameAssets).Assembly.GetManifestResourceStream("Resort.Game.Data.quests.json")!;
        using var document = JsonDocument.Parse(stream);
        return document.RootElement.GetProperty("quests").EnumerateArray().Select(q => q.GetProperty("ID").GetString()!).ToArray();
    }

    /// <summary>Errors the game logged; the SDK's calls into a device that the headless host does not simulate are not the game's.</summary>
    public IEnumerable<string> GameErrors() => Logs.Entries
        .Where(e => e.Type == Engine.Logging.LogType.Error && !e.Message.Contains(nameof(Engine.Android.AndroidJavaException), StringComparison.Ordinal))
        .Select(e => e.Message);

    /// <summary>Steps until the current quest is <paramref name="quest"/>, within <paramref name="gameSeconds"/>.</summary>
    public void WaitForQuest(string quest, float gameSeconds) =>
        Host.WaitUntil($"the quest \"{quest}\"", () => WorldProbe.CurrentQuest?.questName == quest, gameSeconds, WorldProbe.Situation);

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Ends this run as the application would, then starts the next run on the same data directory.</summary>
    public void Restart()
    {
        EngineLoop.Shutdown();
        Host.Restart();
    }

    /// <summary>Ends this run the way a killed process ends, without any hook and losing what was not saved, and starts the next run.</summary>
    public void KillAndRestart()
    {
        Host.Kill();
        Host.Restart();
    }

    public void Dispose() => Host.Dispose();
}
