/*
 * Animates one float of the mesh's material from startValue to endValue. Awake fetches the
 * material, OnEnable resets the value and starts the tween, and OnDisable stops it. Without a mesh
 * renderer nothing happens.
 */
using Engine;
using Engine.Rendering;
using Engine.Tweens;

namespace Resort.Game.Framework.WorldUI;

/// <summary>Reveals a water surface through its material's "_Water_Reveal" value each time it is enabled.</summary>
public sealed class ActivateWater : Behaviour
{
    public const string RevealProperty = "_Water_Reveal";

    private Material? _mat;
    public float startValue;
    public float endValue = 1f;
    public float duration = 2f;

    protected override void Awake() => _mat = GetComponent<MeshRenderer>()?.Material;

    protected override void OnEnable()
    {
        if (_mat is not { } material) return;
        material.SetFloat(RevealProperty, startValue);
        // The material is set as the target because OnDisable finds the tween by it.
        Tween.To(() => material.GetFloat(RevealProperty), v => material.SetFloat(RevealProperty, v), endValue, duration)
            .SetEase(Ease.InOutSine)
            .SetTarget(material);
    }

    protected override void OnDisable()
    {
        if (_mat is not null) Tween.Kill(_mat);
    }
}
