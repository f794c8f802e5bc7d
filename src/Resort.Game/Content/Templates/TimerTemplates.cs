/*
 * Builds the popup that shows a running task's countdown and, afterwards, its finish tick. Both
 * views sit in the middle of one content rectangle, each with its own canvas group, so the popup
 * can fade them separately while the root's group covers the whole. The lambda creates the
 * elements first and then hands them to the popup component, which gets its icons and time at run
 * time. A follower on the root ties the popup to a place in the world.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Resort.Game.Framework.WorldUI;
using Resort.Game.World.TimedTasks;

namespace Resort.Game.Content.Templates;

/// <summary>The timer popup that stands over a building or the tool station while its task runs.</summary>
public static class TimerTemplates
{
    public const string ProcessTimerPopupName = "ProcessTimerPopup";
    public const string SkipButtonName = "SkipButton";
    public const string TimeTextName = "TimeText";

    /// <summary>A 300×110 panel with the icon and the countdown, the 120×80 skip button under it; a hidden finish tick.</summary>
    public static Template CreateProcessTimerPopup(ButtonFeedback skipFeedback) => new(ProcessTimerPopupName, root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.Place(UiParts.Centre, Vector2.Zero, new Vector2(300, 110));
        rect.Pivot = UiParts.Centre;
        var main = root.AddComponent<CanvasGroup>();
        var content = UIObjects.Create("Content", rect);
        content.Stretch();

        var timerPanel = UiParts.Panel("Timer", content, GameSprites.PanelColor.WithAlpha(0.9f), UiParts.Centre, Vector2.Zero, new Vector2(300, 110));
        timerPanel.RaycastTarget = false;
        var timer = timerPanel.GameObject.AddComponent<CanvasGroup>();
        // No sprite yet: the picture depends on the task, so the popup receives this image through
        // processIcon.
        var icon = UiParts.Image("ProcessIcon", timerPanel.RectTransform, null, Color.White, new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(80, 80));
        icon.RectTransform.Pivot = UiParts.Centre;
        icon.RaycastTarget = false;
        // Placed to clear the icon: measured from the panel's centre, the icon covers -140 to -60
        // and the text -50 to 140, inside the panel's 150 on either side.
        var time = UiParts.Text(TimeTextName, timerPanel.RectTransform, "00:00", 56, TextAnchor.MiddleCenter, UiParts.Centre, new Vector2(45, 0), new Vector2(190, 90), bold: true);
        time.RaycastTarget = false;
        var skip = UiParts.Button(SkipButtonName, timerPanel.RectTransform, GameSprites.Panel, GameSprites.Accent, new Vector2(0.5f, 0), new Vector2(0, -8), new Vector2(120, 80));
        // With its top edge as pivot, the button hangs 8 units under the panel, from 8 to 88 below
        // it. As a child of the timer panel it also fades with the timer's group.
        skip.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        skip.GetComponent<Image>()!.Type = ImageType.Sliced;
        var skipLabel = UiParts.Text("Label", skip.GetComponent<RectTransform>()!, "Skip", 36, TextAnchor.MiddleCenter, UiParts.Centre, Vector2.Zero, new Vector2(120, 80), bold: true);
        skipLabel.Color = GameSprites.PanelColor;
        skipLabel.RaycastTarget = false;
        skipFeedback.AddTo(skip.GameObject);

        // Created after the timer panel and centred on the same spot, so the two views overlap
        // whenever both groups are visible.
        var finishPanel = UiParts.Image("Finish", content, QuestSprites.Done, Color.White, UiParts.Centre, Vector2.Zero, new Vector2(100, 100));
        finishPanel.RectTransform.Pivot = UiParts.Centre;
        finishPanel.RaycastTarget = false;
        var finish = finishPanel.GameObject.AddComponent<CanvasGroup>();
        var finishIcon = UiParts.Image("FinishIcon", finishPanel.RectTransform, null, Color.White, UiParts.Centre, Vector2.Zero, new Vector2(64, 64));
        finishIcon.RaycastTarget = false;

        var popup = root.AddComponent<ProcessTimerPopup>();
        popup.canStopTime = false;
        popup.contentTransform = content.Transform;
        popup.mainCanvasGroup = main;
        popup.timerCanvasGroup = timer;
        popup.processIcon = icon;
        popup.timeText = time;
        popup.skipButton = skip;
        popup.finishCanvasGroup = finish;
        popup.finishRectTransform = finishPanel.RectTransform;
        popup.finishIcon = finishIcon;
        popup.follower = root.AddComponent<WorldRefFollower>();
    });
}
