/*
 * Holds the resolved style values of one element and the rules for turning declarations into them.
 * A pass starts with Reset, which restores initial values and copies the text properties from the
 * parent, followed by one Apply per declaration in rising precedence, since each call simply
 * overwrites its property. The initial keyword takes a detour: ApplyInitial sets text properties
 * directly and, for the others, asks the shared Initial instance for an equivalent declaration and
 * sends it back through Apply. The parent's own pass must be finished before a child is reset, or
 * the child inherits unfinished values.
 */
using System.Numerics;
using Engine.Assets;

namespace Engine.UIToolkit;

/// <summary>
/// The values an element draws and lays out with: initial values, then text properties from the parent, then
/// matching style-sheet rules by precedence, then the inline style.
/// </summary>
public sealed class ComputedStyle
{
    /// <summary>
    /// Must stay above the static Initial field: static initializers run in textual order, and
    /// building Initial reads this colour.
    /// </summary>
    public static readonly Color InitialTextColor = new(0.93f, 0.93f, 0.93f);
    public const float InitialFontSize = 14f;

    /// <summary>
    /// The inherited font size as it was at Reset, kept apart from fontSize because declarations
    /// overwrite that one. Percentage font sizes are measured against this value.
    /// </summary>
    private float _parentFontSize = InitialFontSize;

    /// <summary>
    /// The setters are private, so values change only through Reset and Apply. Reset assigns each
    /// of these properties again; a new property needs a line there too, or its value from the
    /// previous pass would survive into the next.
    /// </summary>
    public DisplayStyle display { get; private set; }
    public Visibility visibility { get; private set; }
    public float opacity { get; private set; } = 1;
    public StyleLength width { get; private set; } = StyleKeyword.Auto;
    public StyleLength height { get; private set; } = StyleKeyword.Auto;
    /// <summary>
    /// A plain Length cannot hold the auto keyword, unlike the StyleLength of width and height. For
    /// minimum sizes and margins Apply therefore turns auto into the default Length, whose number
    /// is 0.
    /// </summary>
    public Length minWidth { get; private set; }
    public Length minHeight { get; private set; }
    public Length marginLeft { get; private set; }
    public Length marginTop { get; private set; }
    public Length marginRight { get; private set; }
    public Length marginBottom { get; private set; }
    public Length paddingLeft { get; private set; }
    public Length paddingTop { get; private set; }
    public Length paddingRight { get; private set; }
    public Length paddingBottom { get; private set; }
    public StyleLength left { get; private set; } = StyleKeyword.Auto;
    public StyleLength top { get; private set; } = StyleKeyword.Auto;
    public StyleLength right { get; private set; } = StyleKeyword.Auto;
    public StyleLength bottom { get; private set; } = StyleKeyword.Auto;
    public Position position { get; private set; }
    public FlexDirection flexDirection { get; private set; }
    public float flexGrow { get; private set; }
    public float flexShrink { get; private set; } = 1;
    public Color backgroundColor { get; private set; } = Color.Clear;
    public Texture? backgroundImage { get; private set; }
    public Color backgroundImageTintColor { get; private set; } = Color.White;
    public float borderLeftWidth { get; private set; }
    public float borderTopWidth { get; private set; }
    public float borderRightWidth { get; private set; }
    public float borderBottomWidth { get; private set; }
    public Color borderLeftColor { get; private set; } = Color.Clear;
    public Color borderTopColor { get; private set; } = Color.Clear;
    public Color borderRightColor { get; private set; } = Color.Clear;
    public Color borderBottomColor { get; private set; } = Color.Clear;
    public float borderTopLeftRadius { get; private set; }
    public float borderTopRightRadius { get; private set; }
    public float borderBottomRightRadius { get; private set; }
    public float borderBottomLeftRadius { get; private set; }
    public Overflow overflow { get; private set; }
    public Vector2 scale { get; private set; } = Vector2.One;
    public Color color { get; private set; } = InitialTextColor;
    public float fontSize { get; private set; } = InitialFontSize;
    public FontStyle fontStyle { get; private set; }
    public WhiteSpace whiteSpace { get; private set; }

    /// <summary>Back to initial values, taking the inherited text properties from <paramref name="parent"/>.</summary>
    internal void Reset(ComputedStyle? parent)
    {
        display = DisplayStyle.Flex;
        visibility = Visibility.Visible;
        opacity = 1;
        width = height = left = top = right = bottom = StyleKeyword.Auto;
        minWidth = minHeight = marginLeft = marginTop = marginRight = marginBottom = default;
        paddingLeft = paddingTop = paddingRight = paddingBottom = default;
        position = Position.Relative;
        flexDirection = FlexDirection.Column;
        flexGrow = 0;
        flexShrink = 1;
        backgroundColor = Color.Clear;
        backgroundImage = null;
        backgroundImageTintColor = Color.White;
        borderLeftWidth = borderTopWidth = borderRightWidth = borderBottomWidth = 0;
        borderLeftColor = borderTopColor = borderRightColor = borderBottomColor = Color.Clear;
        borderTopLeftRadius = borderTopRightRadius = borderBottomRightRadius = borderBottomLeftRadius = 0;
        overflow = Overflow.Visible;
        scale = Vector2.One;
        // Only these four text properties are inherited. Under a parent with font size 20 the
        // child starts at 20; without a parent it starts at InitialFontSize, 14.
        color = parent?.color ?? InitialTextColor;
        fontSize = parent?.fontSize ?? InitialFontSize;
        fontStyle = parent?.fontStyle ?? FontStyle.Normal;
        whiteSpace = parent?.whiteSpace ?? WhiteSpace.Normal;
        // Has to follow the fontSize assignment above and precede any Apply, so that it records
        // the inherited size and not a declared one.
        _parentFontSize = fontSize;
    }

    /// <summary>
    /// BoldAndItalic satisfies both this test and IsItalic, so the two can be true together.
    /// </summary>
    public bool IsBold => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;

    public bool IsItalic => fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;

    /// <summary>
    /// Overwrites the single property the declaration names and leaves the rest alone. Nothing here
    /// compares precedence, so the caller's order decides and the last declaration wins.
    /// </summary>
    internal void Apply(in StyleDeclaration d)
    {
        // Handled before the switch because such a declaration is resolved by its id alone; its
        // number, colour and texture are not used.
        if (d.Keyword == StyleKeyword.Initial)
        {
            ApplyInitial(d.Id);
            return;
        }
        // None is treated like auto in the cases below that test this flag; display is the one
        // that checks for None by itself.
        var auto = d.Keyword is StyleKeyword.Auto or StyleKeyword.None;
        var length = d.Length;
        // The clamped form is for sizes and paddings, where -5 becomes 0. Margins and the left,
        // top, right and bottom offsets use the unclamped length instead.
        var size = new Length(Math.Max(0, d.Number), d.Unit);
        switch (d.Id)
        {
            // None arrives as a keyword, while other display values arrive as a number. In this
            // and the other enum cases the number must equal the enum member's integer value, as
            // the cast does no lookup.
            case StylePropertyId.Display: display = d.Keyword == StyleKeyword.None ? DisplayStyle.None : (DisplayStyle)(int)d.Number; break;
            case StylePropertyId.Visibility: visibility = (Visibility)(int)d.Number; break;
            // Kept within 0 to 1, so 1.7 is stored as 1 and -0.2 as 0.
            case StylePropertyId.Opacity: opacity = Math.Clamp(d.Number, 0, 1); break;
            case StylePropertyId.Width: width = auto ? (StyleLength)StyleKeyword.Auto : size; break;
            case StylePropertyId.Height: height = auto ? (StyleLength)StyleKeyword.Auto : size; break;
            case StylePropertyId.MinWidth: minWidth = auto ? default : size; break;
            case StylePropertyId.MinHeight: minHeight = auto ? default : size; break;
            case StylePropertyId.MarginLeft: marginLeft = auto ? default : length; break;
            case StylePropertyId.MarginTop: marginTop = auto ? default : length; break;
            case StylePropertyId.MarginRight: marginRight = auto ? default : length; break;
            case StylePropertyId.MarginBottom: marginBottom = auto ? default : length; break;
            case StylePropertyId.PaddingLeft: paddingLeft = size; break;
            case StylePropertyId.PaddingTop: paddingTop = size; break;
            case StylePropertyId.PaddingRight: paddingRight = size; break;
            case StylePropertyId.PaddingBottom: paddingBottom = size; break;
            // Auto is stored as auto and not as 0, which keeps an offset that was not set distinct
            // from one set to zero.
            case StylePropertyId.Left: left = auto ? (StyleLength)StyleKeyword.Auto : length; break;
            case StylePropertyId.Top: top = auto ? (StyleLength)StyleKeyword.Auto : length; break;
            case StylePropertyId.Right: right = auto ? (StyleLength)StyleKeyword.Auto : length; break;
            case StylePropertyId.Bottom: bottom = auto ? (StyleLength)StyleKeyword.Auto : length; break;
            case StylePropertyId.Position: position = (Position)(int)d.Number; break;
            case StylePropertyId.FlexDirection: flexDirection = (FlexDirection)(int)d.Number; break;
            case StylePropertyId.FlexGrow: flexGrow = Math.Max(0, d.Number); break;
            case StylePropertyId.FlexShrink: flexShrink = Math.Max(0, d.Number); break;
            case StylePropertyId.BackgroundColor: backgroundColor = auto ? Color.Clear : d.Color; break;
            // Auto or none clears a picture that an earlier declaration set.
            case StylePropertyId.BackgroundImage: backgroundImage = auto ? null : d.Texture; break;
            case StylePropertyId.BackgroundImageTintColor: backgroundImageTintColor = d.Color; break;
            case StylePropertyId.BorderLeftWidth: borderLeftWidth = Math.Max(0, d.Number); break;
            case StylePropertyId.BorderTopWidth: borderTopWidth = Math.Max(0, d.Number); break;
            case StylePropertyId.BorderRightWidth: borderRightWidth = Math.Max(0, d.Number); break;
            case StylePropertyId.BorderBottomWidth: borderBottomWidth = Math.Max(0, d.Number); break;
            case StylePropertyId.BorderLeftColor: borderLeftColor = d.Color; break;
            case StylePropertyId.BorderTopColor: borderTopColor = d.Color; break;
            case StylePropertyId.BorderRightColor: borderRightColor = d.Color; break;
            case StylePropertyId.BorderBottomColor: borderBottomColor = d.Color; break;
            case StylePropertyId.BorderTopLeftRadius: borderTopLeftRadius = Math.Max(0, d.Number); break;
            case StylePropertyId.BorderTopRightRadius: borderTopRightRadius = Math.Max(0, d.Number); break;
            case StylePropertyId.BorderBottomRightRadius: borderBottomRightRadius = Math.Max(0, d.Number); break;
            case StylePropertyId.BorderBottomLeftRadius: borderBottomLeftRadius = Math.Max(0, d.Number); break;
            case StylePropertyId.Overflow: overflow = (Overflow)(int)d.Number; break;
            case StylePropertyId.Scale: scale = auto ? Vector2.One : d.Pair; break;
            case StylePropertyId.Color: color = d.Color; break;
            case StylePropertyId.FontSize:
                // A percentage uses the parent's size, not the current one: with a parent at 20, a
                // sheet rule of 50% gives 10, and an inline 50% applied after it gives 10 again,
                // not 5. Auto leaves the size as it is, and other units are taken as a plain
                // number.
                if (!auto) fontSize = d.Unit == LengthUnit.Percent ? _parentFontSize * Math.Max(0, d.Number) / 100f : Math.Max(0, d.Number);
                break;
            case StylePropertyId.FontStyle: fontStyle = (FontStyle)(int)d.Number; break;
            case StylePropertyId.WhiteSpace: whiteSpace = (WhiteSpace)(int)d.Number; break;
        }
    }

    /// <summary>
    /// Gives one property its initial value. Text properties return early with the constants, which
    /// also discards what was inherited: under a parent at 20, an initial font size is 14.
    /// DeclarationOf has no arms for them, so they must not fall through to it.
    /// </summary>
    private void ApplyInitial(StylePropertyId id)
    {
        var initial = Initial;
        switch (id)
        {
            case StylePropertyId.Color: color = InitialTextColor; return;
            case StylePropertyId.FontSize: fontSize = InitialFontSize; return;
            case StylePropertyId.FontStyle: fontStyle = FontStyle.Normal; return;
            case StylePropertyId.WhiteSpace: whiteSpace = WhiteSpace.Normal; return;
        }
        // This second Apply cannot loop back here, because DeclarationOf produces only the Auto,
        // None and Undefined keywords.
        Apply(initial.DeclarationOf(id));
    }

    /// <summary>
    /// One instance shared by all styles and only read after creation; changing it would alter what
    /// initial means for each of them.
    /// </summary>
    private static readonly ComputedStyle Initial = CreateInitial();

    private static ComputedStyle CreateInitial()
    {
        var style = new ComputedStyle();
        // A null parent makes the text properties take their constants, so this instance depends
        // on no element.
        style.Reset(null);
        return style;
    }

    /// <summary>This style's value of one property as a declaration (for <see cref="StyleKeyword.Initial"/>).</summary>
    private StyleDeclaration DeclarationOf(StylePropertyId id)
    {
        // Carries auto over as a keyword, since an auto length has no number to copy. Reset leaves
        // all six lengths handled this way at auto, so the number and unit branch matters only if
        // one of them gets a fixed initial value.
        static StyleDeclaration Len(StylePropertyId id, StyleLength l) =>
            l.keyword == StyleKeyword.Auto ? new StyleDeclaration(id, StyleKeyword.Auto) : new StyleDeclaration(id, StyleKeyword.Undefined, l.value.value, l.value.unit);
        // Only the length arms read this instance. The others repeat as literals what Reset
        // assigns, so a changed initial value must be changed in both places. The last arm passes
        // just the id and keyword, so a property whose initial value differs from what Apply makes
        // of an otherwise empty declaration needs its own arm, as opacity and flexShrink have for
        // their 1.
        return id switch
        {
            StylePropertyId.Width => Len(id, width),
            StylePropertyId.Height => Len(id, height),
            StylePropertyId.Left => Len(id, left),
            StylePropertyId.Top => Len(id, top),
            StylePropertyId.Right => Len(id, right),
            StylePropertyId.Bottom => Len(id, bottom),
            StylePropertyId.Opacity => new StyleDeclaration(id, StyleKeyword.Undefined, 1),
            StylePropertyId.FlexShrink => new StyleDeclaration(id, StyleKeyword.Undefined, 1),
            StylePropertyId.Scale => new StyleDeclaration(id, StyleKeyword.Undefined, Pair: Vector2.One),
            StylePropertyId.BackgroundColor or StylePropertyId.BorderLeftColor or StylePropertyId.BorderTopColor
                or StylePropertyId.BorderRightColor or StylePropertyId.BorderBottomColor => new StyleDeclaration(id, StyleKeyword.Undefined, Color: Color.Clear),
            StylePropertyId.BackgroundImageTintColor => new StyleDeclaration(id, StyleKeyword.Undefined, Color: Color.White),
            StylePropertyId.BackgroundImage => new StyleDeclaration(id, StyleKeyword.None),
            _ => new StyleDeclaration(id, StyleKeyword.Undefined),
        };
    }
}
