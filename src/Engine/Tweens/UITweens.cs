using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tweens;

/// <summary>
/// Tweens of UI and material looks: fades, fills, tints, anchored moves and rect sizes and scales. The tweened
/// component (or material) is each tween's target, so killing by target stops them as with transform tweens.
/// </summary>
public static class UITweens
{
    public static ValueTween<float> TweenFade(this CanvasGroup group, float endAlpha, float duration) =>
        Tween.To(() => group.Alpha, a => group.Alpha = a, endAlpha, duration).SetTarget(group);

    /// <summary>Fades an image or a text, keeping its colour.</summary>
    public static ValueTween<float> TweenFade(this Graphic graphic, float endAlpha, float duration) =>
        Tween.ToAlpha(() => graphic.Color, c => graphic.Color = c, endAlpha, duration).SetTarget(graphic);

    public static ValueTween<Color> TweenColor(this Graphic graphic, Color end, float duration) =>
        Tween.To(() => graphic.Color, c => graphic.Color = c, end, duration).SetTarget(graphic);

    public static ValueTween<float> TweenFill(this Image image, float endFill, float duration) =>
        Tween.To(() => image.FillAmount, f => image.FillAmount = f, endFill, duration).SetTarget(image);

    /// <summary>Tints a material colour by property name (the shader's colour and emission names reach the base and emission colours).</summary>
    public static ValueTween<Color> TweenColor(this Material material, string property, Color end, float duration)
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        return Tween.To(() => material.GetColor(property), c => material.SetColor(property, c), end, duration).SetTarget(material);
    }

    public static ValueTween<float> TweenFloat(this Material material, string property, float end, float duration)
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        return Tween.To(() => material.GetFloat(property), v => material.SetFloat(property, v), end, duration).SetTarget(material);
    }

    public static ValueTween<Vector2> TweenAnchorPosition(this RectTransform rect, Vector2 end, float duration) =>
        Tween.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, end, duration).SetTarget(rect);

    public static ValueTween<Vector2> TweenSize(this RectTransform rect, Vector2 end, float duration) =>
        Tween.To(() => rect.SizeDelta, s => rect.SizeDelta = s, end, duration).SetTarget(rect);

    public static ValueTween<Vector3> TweenScale(this RectTransform rect, Vector3 end, float duration) =>
        Tween.To(() => rect.Transform.LocalScale, s => rect.Transform.LocalScale = s, end, duration).SetTarget(rect);

    public static ValueTween<Vector3> TweenScale(this RectTransform rect, float end, float duration) => rect.TweenScale(new Vector3(end), duration);
}
