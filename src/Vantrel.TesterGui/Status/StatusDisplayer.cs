using Engine;
using Engine.UIToolkit;

namespace Vantrel.TesterGUI;

/// <summary>The overlay's one-line status text: each new text shows in bright green and fades to dim white within half a second.</summary>
public class StatusDisplayer
{
    private readonly Label? _statusLabel;
    private readonly float _targetOpacity = 0.4f;
    private ScheduledItem? _previousItem;
    private float _fadePhase;
    private readonly float _fadeSpeed = 2f;

    // The green component above 1 shows at full intensity and keeps the start of the fade saturated.
    private readonly Color _color = new(0f, 9f, 0.2f, 1f);

    public StatusDisplayer(UIDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        var bar = document.rootVisualElement?.Q(UIObjectNames.StatusBar);
        _statusLabel = bar?.Q<Label>();
        if (_statusLabel is not null || bar is null)
            return;
        _statusLabel = new Label();
        _statusLabel.AddToClassList(UIStyles.statusText);
        bar.Add(_statusLabel);
    }

    public void DisplayStatus(string message)
    {
        if (_statusLabel is null)
            return;
        _statusLabel.text = message;
        _fadePhase = 0;
        ApplyFade(0);
        if (_previousItem is { isActive: true })
            return;
        _previousItem = _statusLabel.schedule.Execute(Step).Every(0).Until(() => _fadePhase >= 1);
    }

    private void Step()
    {
        _fadePhase = Math.Min(1, _fadePhase + Time.DeltaTime * _fadeSpeed);
        ApplyFade(_fadePhase);
    }

    private void ApplyFade(float f)
    {
        if (_statusLabel is null)
            return;
        f = Math.Clamp(f, 0, 1);
        _statusLabel.style.color = new Color(
            _color.R + (1 - _color.R) * f,
            _color.G + (1 - _color.G) * f,
            _color.B + (1 - _color.B) * f,
            _color.A + (1 - _color.A) * f);
        _statusLabel.style.opacity = 1 + f * (_targetOpacity - 1);
    }
}
