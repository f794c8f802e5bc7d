using System.Numerics;

namespace Engine.UI;

/// <summary>Scales a screen canvas so that layouts authored at a reference resolution fit any screen.</summary>
public sealed class CanvasScaler : Component
{
    private CanvasScaleMode _scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    private Vector2 _referenceResolution = new(1080, 1920);
    private float _matchWidthOrHeight;
    private float _scaleFactor = 1f;

    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set { _scaleMode = value; UILayout.Invalidate(); }
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set { _referenceResolution = value; UILayout.Invalidate(); }
    }

    /// <summary>0 fits the width, 1 the height; in between blends them logarithmically.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set { _matchWidthOrHeight = Math.Clamp(value, 0f, 1f); UILayout.Invalidate(); }
    }

    /// <summary>The scale used by <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set { _scaleFactor = Math.Max(0.01f, value); UILayout.Invalidate(); }
    }

    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (_scaleMode == CanvasScaleMode.ConstantPixelSize) return _scaleFactor;
        if (_referenceResolution.X <= 0 || _referenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        var logWidth = MathF.Log2(screenWidth / _referenceResolution.X);
        var logHeight = MathF.Log2(screenHeight / _referenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * _matchWidthOrHeight);
    }
}
