namespace Engine.UIToolkit;

public enum PanelScaleMode
{
    /// <summary>A layout unit is <see cref="PanelSettings.scale"/> screen pixels.</summary>
    ConstantPixelSize,

    /// <summary>A layout unit is screen DPI / <see cref="PanelSettings.referenceDpi"/> pixels.</summary>
    ConstantPhysicalSize,
}
