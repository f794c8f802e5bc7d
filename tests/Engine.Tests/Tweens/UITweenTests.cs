/*
 * Covers the tween extensions of UI components and materials: fade, fill, tint, move, size and
 * scale. Each test places elements on a shared screen canvas, starts several tweens side by side
 * and steps them with TweenClock. The first checks that they reach their ends together, the second
 * that a kill reaches only the tweens whose target is the object it is called for.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;

namespace Engine.Tests.Tweens;

public class UITweenTests : IDisposable
{
    private readonly TweenClock _clock = new();
    private readonly Canvas _canvas = UIObjects.CreateScreenCanvas("Hud");

    public void Dispose() => _clock.Dispose();

    private void RunToEnd(float duration)
    {
        for (var t = 0f; t < duration; t += 0.125f) _clock.Step(0.125f);
    }

    [Fact]
    public void Fades_fills_tints_moves_and_sizes_reach_their_ends()
    {
        var image = UIObjects.Create<Image>("Bar", _canvas.RectTransform);
        image.Color = new Color(1f, 0.5f, 0f);
        var label = UIObjects.Create<Text>("Label", _canvas.RectTransform);
        var group = _canvas.GameObject.AddComponent<CanvasGroup>();
        // The shader names "_Glow" as its emission property, so the tween by property name can be
        // read back through EmissionColor below.
        var material = new Material(Color.White) { Shader = new Shader("Glow", emissionColorProperty: "_Glow") };
        var rect = image.RectTransform;

        group.TweenFade(0.25f, 0.5f);
        label.TweenFade(0f, 0.5f);
        image.TweenFill(0.4f, 0.5f);
        image.TweenColor(Color.Blue, 0.5f);
        material.TweenColor("_Glow", Color.Red, 0.5f);
        material.TweenFloat("_Water_Reveal", 1f, 0.5f);
        rect.TweenAnchorPosition(new Vector2(30, -40), 0.5f);
        rect.TweenSize(new Vector2(200, 50), 0.5f);
        rect.TweenScale(1.5f, 0.5f);
        _clock.Step(0.25f);
        // No ease is set, so the halfway value depends on the default curve; the wide range only
        // shows that the fade is under way.
        Assert.InRange(group.Alpha, 0.3f, 0.95f);
        RunToEnd(0.25f);

        Assert.Equal(0.25f, group.Alpha);
        // Fading a graphic changes its alpha alone and leaves the label's white as it was.
        Assert.Equal(Color.White.WithAlpha(0f), label.Color);
        Assert.Equal(0.4f, image.FillAmount, 5);
        Assert.Equal(Color.Blue, image.Color);
        Assert.Equal(Color.Red, material.EmissionColor);
        Assert.Equal(1f, material.GetFloat("_Water_Reveal"));
        Assert.Equal(new Vector2(30, -40), rect.AnchoredPosition);
        Assert.Equal(new Vector2(200, 50), rect.SizeDelta);
        Assert.Equal(new Vector3(1.5f), rect.Transform.LocalScale);
    }

    [Fact]
    public void Each_is_killed_by_its_target_alone_optionally_completing()
    {
        var image = UIObjects.Create<Image>("Bar", _canvas.RectTransform);
        var group = _canvas.GameObject.AddComponent<CanvasGroup>();
        var material = new Material(Color.White);
        image.TweenFill(0f, 1f);
        image.TweenFade(0f, 1f);
        group.TweenFade(0f, 1f);
        material.TweenColor(Material.ColorProperty, Color.Black, 1f);
        image.RectTransform.TweenAnchorPosition(new Vector2(100, 0), 1f);
        _clock.Step(0.25f);

        // Fill and fade both have the image as target. The anchor tween belongs to its
        // RectTransform and the other fade to the group, so neither is counted here.
        Assert.Equal(2, image.KillTweens());
        Assert.Equal(1, Tween.Kill(material, complete: true));
        Assert.Equal(1, image.RectTransform.KillTweens(complete: true));
        // Holds the values at the moment of the kill; after another second of steps they must be
        // the same, or something is still writing to them.
        var (fill, alpha) = (image.FillAmount, image.Color.A);
        RunToEnd(1f);

        Assert.Equal((fill, alpha), (image.FillAmount, image.Color.A));
        // Strictly between the ends: the tween had begun, and the kill did not complete it.
        Assert.True(fill is > 0f and < 1f);
        Assert.Equal(Color.Black, material.Color);
        Assert.Equal(new Vector2(100, 0), image.RectTransform.AnchoredPosition);
        // The group's fade was never killed, so it ran to its end while its neighbours were
        // stopped.
        Assert.Equal(0f, group.Alpha);
    }
}
