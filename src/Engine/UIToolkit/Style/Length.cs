namespace Engine.UIToolkit;

/// <summary>A size in layout units or in percent of the parent.</summary>
public readonly record struct Length(float value, LengthUnit unit = LengthUnit.Pixel)
{
    public static Length Percent(float value) => new(value, LengthUnit.Percent);

    public static implicit operator Length(float value) => new(value);

    /// <summary>The length in layout units against a parent extent.</summary>
    public float Resolve(float parentExtent) => unit == LengthUnit.Percent ? parentExtent * value / 100f : value;

    public override string ToString() => unit == LengthUnit.Percent ? $"{value}%" : $"{value}px";
}
