/*
 * Holds the class names that elements add to themselves to be matched by the style sheet, and a
 * few colours for code that sets them directly. A class name works only while it equals the
 * selector in the style sheet, so both must change together; a mismatch raises no error and just
 * leaves the element unstyled.
 */
using Engine;

namespace Vantrel.TesterGUI;

/// <summary>The style-sheet class names and colours shared by the whole overlay.</summary>
public static class UIStyles
{
    public const string confirmButton = "confirm-button";
    public const string cancelButton = "cancel-button";
    public const string onClass = "onButton";
    public const string offClass = "offButton";
    public const string outputPanel = "output-panel";
    public const string valueDescriptionClass = "valueDescription";
    public const string valueTextClass = "valueText";
    public const string valueCopyClass = "valueCopy";
    public const string toggleClass = "toggleNested";
    public const string dropdownFieldClass = "dropdownField";
    public const string sliderClass = "sliderValue";
    public const string sliderLabelClass = "sliderLabel";
    public const string sliderValueClass = "sliderValueLabel";
    public const string valueBoxClass = "valueBox";
    public const string rowClass = "rowClass";
    public const string statusBoxInactive = "boolStatusBox";
    public const string statusBoxActive = "boolStatusBoxActive";
    public const string roundedBox = "roundedBox";
    public const string logRow = "logRow";
    public const string logLabel = "logLabel";
    public const string dimText = "dimText";
    public const string consoleLine = "consoleLine";
    /// <summary>
    /// The constant's name and its text can differ, as here and in statusText, whose class is
    /// "warning"; search the style sheet for the text.
    /// </summary>
    public const string label = "value-label";
    public const string toolbarFoldout = "foldout-toolbar";
    public const string subFoldout = "sub-foldout";
    /// <summary>
    /// Spelled with an underscore, unlike the hyphenated foldout classes above.
    /// </summary>
    public const string outputFoldout = "output_foldout";
    public const string statusText = "warning";
    public const string logContent = "logContent";

    /// <summary>Grey level of the overlay's background.</summary>
    public const float baseBgLuma = 0.14f;

    public static readonly Color warningColor = new(1f, 1f, 0f, 1f);
    public static readonly Color errorColor = new(1f, 0.2f, 0.4f, 1f);
    /// <summary>
    /// Equal to errorColor but a separate value, so changing one leaves the other as it is.
    /// </summary>
    public static readonly Color exceptionColor = new(1f, 0.2f, 0.4f, 1f);
    public static readonly Color normalColor = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// Dimmed twice: grey at 0.7 and also 0.7 opaque, so the background shows through.
    /// </summary>
    public static readonly Color dimColor = new(0.7f, 0.7f, 0.7f, 0.7f);
}
