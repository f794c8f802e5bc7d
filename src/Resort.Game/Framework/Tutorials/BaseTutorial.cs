using Engine;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Startup;

namespace Resort.Game.Framework.Tutorials;

/// <summary>
/// A tutorial that shows once: it registers with the tutorial service, may stop the game while it shows, and
/// remembers across runs that it was finished.
/// </summary>
public abstract class BaseTutorial<T> : Behaviour where T : BaseTutorial<T>
{
    public Transform? tutorialTransform;
    public bool canPauseTheGame = true;
    protected TutorialService? tutorialService;

    public static string FinishedKey => typeof(T).Name + "_IsFinished";

    public bool IsFinished
    {
        get => SaveService.Get(FinishedKey, false);
        set => SaveService.Set(FinishedKey, value);
    }

    protected override void Awake()
    {
        if (!ServiceLocator.HasService<TutorialService>()) return;
        tutorialService = ServiceLocator.GetService<TutorialService>();
        tutorialService?.TryToAddTutorial((T)this);
    }

    /// <summary>Shows the tutorial; false, with the game as it was, when it is finished or has nothing to show now.</summary>
    public bool TryToStartTutorial()
    {
        if (IsFinished) return false;
        var wasRunning = Time.TimeScale > 0f;
        if (canPauseTheGame) Pause()?.Pause();
        if (HandleTutorial()) return true;
        // A refused start must not leave the game stopped; a game stopped by someone else stays stopped.
        if (canPauseTheGame && wasRunning) Pause()?.Resume();
        return false;
    }

    protected abstract bool HandleTutorial();

    public virtual void StopTutorial()
    {
        IsFinished = true;
        if (canPauseTheGame) Pause()?.Resume();
    }

    public void ShowTapTutorial(TutorialProperties properties) => tutorialService?.ShowTapTutorial(tutorialTransform, properties);

    public void MoveTapTutorial(TutorialProperties properties) => tutorialService?.MoveTapTutorial(tutorialTransform, properties);

    public void HideTapTutorial() => tutorialService?.HideTapTutorial();

    private static PauseService? Pause() => ServiceLocator.HasService<PauseService>() ? ServiceLocator.GetService<PauseService>() : null;
}
