namespace Engine.UI;

/// <summary>Fades a UI subtree and switches its input on or off; nested groups multiply.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Buttons below it react to clicks only while every group above them is interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through every element below it.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the groups above this one from applying here.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Alpha of the subtree after every group above it applied.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var alpha = 1f;
            UIGroups.Walk(GameObject, ref alpha, out _, out _);
            return alpha;
        }
    }
}
