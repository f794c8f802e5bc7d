using Engine.UI;
using Resort.Game.Framework.Menus;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Utilities;
using Resort.Game.World.TimedTasks;

namespace Resort.Game.Framework.Tutorials;

/// <summary>Points at the skip button of the first timer popup that opens; the tap on it ends the tutorial and skips.</summary>
public sealed class SkipTimerTutorial : BaseTutorial<SkipTimerTutorial>
{
    private Button? _skipButton;

    protected override void OnEnable() => ProcessTimerPopup.Appeared += HandleTimerPopupAppeared;

    protected override void OnDisable() => ProcessTimerPopup.Appeared -= HandleTimerPopupAppeared;

    private void HandleTimerPopupAppeared(ProcessTimerPopup popup) => tutorialService?.TryToStartTutorial<SkipTimerTutorial>();

    protected override bool HandleTutorial()
    {
        var popup = ServiceLocator.HasService<PopupService>() ? ServiceLocator.GetService<PopupService>()!.Get<ProcessTimerPopup>() : null;
        if (!IsAlive(popup) || popup!.IsClosing || popup.SkipButton is not { } skip) return false;
        _skipButton = skip;
        tutorialTransform = skip.Transform;
        ShowTapTutorial(new TutorialProperties());
        // Before the popup's own skip handler, so the button is back in the popup when the skip lands.
        skip.AddListenerToFront(StopTutorial);
        return true;
    }

    public override void StopTutorial()
    {
        base.StopTutorial();
        _skipButton?.OnClick.RemoveListener(StopTutorial);
        _skipButton = null;
        HideTapTutorial();
    }
}
