/*
 * Shows and hides a tutorial hand through its canvas group, leaving the movement to subclasses
 * through HandleAnimation.
 */
using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Resort.Game.Framework.Tutorials;

/// <summary>A pointing hand of the tutorial overlay, with an optional text box.</summary>
public abstract class BaseTutorialHand : Behaviour
{
    public GameObject? textBackgroundObject;
    public Text? tutorialText;
    protected Sequence? sequence;
    protected CanvasGroup? canvasGroup;

    protected override void Awake() => canvasGroup = GetComponent<CanvasGroup>();

    public abstract void DisableAnimation();

    protected abstract void HandleAnimation();

    public void Appear()
    {
        if (canvasGroup is not null) canvasGroup.Alpha = 1f;
        HandleAnimation();
    }

    public void Disappear()
    {
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
        // Only a tween kept in sequence is ended here, so HandleAnimation has to store its own
        // there.
        sequence?.Kill();
        sequence = null;
    }

    public void SetText(string? text)
    {
        // Empty text hides the box and leaves the old words in it; they are replaced by the next
        // text.
        if (string.IsNullOrEmpty(text))
        {
            textBackgroundObject?.SetActive(false);
            return;
        }
        textBackgroundObject?.SetActive(true);
        if (tutorialText is not null) tutorialText.Value = text;
    }
}
