using Engine;
using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>The overlay's one-line status text: each new text shows in bright green and fades to dim white within half a second.</summary>
public class StatusDisplayer
{
    private readonly Label? statusLabel;
    private readonly float targetOpacity = 0.4f;
    private ScheduledItem? previousItem;
    private float fadePhase;
    private readonly float fadeSpeed = 2f;

    // The green component above 1 shows at full intensity and keeps the start of the fade saturated.
    private readonly Color color = new(0f, 9f, 0.2f, 1f);

    public StatusDisplayer(UIDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        var bar = document.rootVisualElement?.Q(UIObjectNames.StatusBar);
        statusLabel = bar?.Q<Label>();
        if (statusLabel is not null || bar is null)
            return;
        statusLabel = new Label();
        statusLabel.AddToClassList(UIStyles.statusText);
        bar.Add(statusLabel);
    }

    public void DisplayStatus(string message)
    {
        if (statusLabel is null)
            return;
        statusLabel.text = message;
        fadePhase = 0;
        ApplyFade(0);
        if (previousItem is { isActive: true })
            return;
        previousItem = statusLabel.schedule.Execute(Step).Every(0).Until(() => fadePhase >= 1);
    }

    private void Step()
    {
        fadePhase = Math.Min(1, fadePhase + Time.DeltaTime * fadeSpeed);
        ApplyFade(fadePhase);
    }

    private void ApplyFade(float f)
    {
        if (statusLabel is null)
            return;
        f = Math.Clamp(f, 0, 1);
        statusLabel.style.color = new Color(
            color.R + (1 - color.R) * f,
            color.G + (1 - color.G) * f,
            color.B + (1 - color.B) * f,
            color.A + (1 - color.A) * f);
        statusLabel.style.opacity = 1 + f * (targetOpacity - 1);
    }
}
