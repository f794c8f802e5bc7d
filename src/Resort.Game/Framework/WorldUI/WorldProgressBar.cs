/*
 * Shows a ratio as a filled image on a canvas, with an optional icon filled alike. Start hides the
 * bar, so Show must be called afterwards; hiding only disables the canvas, and UpdateProgress
 * still works meanwhile.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Resort.Game.Framework.WorldUI;

/// <summary>A fill bar over a world object that always faces the way the camera looks.</summary>
public sealed class WorldProgressBar : Behaviour
{
    public Image? _fillImage;
    public Image? _fillIconImage;
    public Canvas? _canvas;
    private Transform? _cameraTransform;

    protected override void Start()
    {
        _cameraTransform = Camera.Main?.Transform;
        Hide();
    }

    public void Show()
    {
        if (_canvas is not null) _canvas.Enabled = true;
    }

    public void Hide()
    {
        if (_canvas is not null) _canvas.Enabled = false;
    }

    public void UpdateProgress(float current, float max)
    {
        if (_fillImage is null) return;
        var fill = Math.Clamp(current / max, 0f, 1f);
        // 0 / 0 gives NaN, which passes through Clamp; 5 / 0 gives infinity and has already become
        // 1.
        if (float.IsNaN(fill)) fill = 0f;
        _fillImage.FillAmount = fill;
        if (_fillIconImage is not null) _fillIconImage.FillAmount = fill;
    }

    protected override void LateUpdate()
    {
        if (_cameraTransform is null || _canvas is null || !_canvas.Enabled) return;
        // Looking along the camera's forward direction keeps the bar parallel to the view, even at
        // its edges.
        Transform.LookAt(Transform.Position + _cameraTransform.Forward);
    }
}
