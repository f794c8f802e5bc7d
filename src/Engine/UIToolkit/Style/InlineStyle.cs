
/*
 * Keeps one element's own style values in an array with one slot per property id. The public
 * properties convert wrapper values such as StyleLength to a StyleDeclaration through the typed
 * Set helpers, and back through the matching Get helpers. Writes end in Store, which skips
 * repeated values, keeps SetCount in step with the slots and tells the owner that its style
 * changed. Nothing reaches a ComputedStyle until ApplyTo copies the set slots onto one.
 */
namespace Engine.UIToolkit;

/// <summary>
/// The element's own style values, above every style sheet. A property assigned <see cref="StyleKeyword.Null"/>
/// is unset again; values that are not finite numbers are ignored and negative sizes count as 0.
/// </summary>
public sealed class InlineStyle
{
    /// <summary>
    /// Indexed by the numeric value of StylePropertyId, so ids must stay below
    /// StyleProperties.Count. A new array is all default declarations, whose keyword is Null (0),
    /// so the properties start out unset without further setup.
    /// </summary>
    private readonly StyleDeclaration[] _slots = new StyleDeclaration[StyleProperties.Count];
    /// <summary>
    /// Told through StyleChanged after a slot has been replaced.
    /// </summary>
    private readonly VisualElement _owner;

    internal InlineStyle(VisualElement owner) => _owner = owner;

    /// <summary>
    /// Number of slots whose keyword is not Null. Store alone changes it, and ApplyTo relies on it
    /// to skip the scan, so a slot written past Store could be missed.
    /// </summary>
    internal int SetCount { get; private set; }

    /// <summary>
    /// Applies set slots in ascending id order and leaves properties with unset slots as they are
    /// in the given style.
    /// </summary>
    internal void ApplyTo(ComputedStyle computed)
    {
        // Elements without inline values avoid walking the 44 slots.
        if (SetCount == 0) return;
        for (var i = 0; i < _slots.Length; i++)
            if (_slots[i].IsSet) computed.Apply(_slots[i]);
    }

    /// <summary>
    /// Reading an unset property gives the keyword Null along with the enum member numbered 0, here
    /// Flex, so check the keyword before using the value.
    /// </summary>
    public StyleEnum<DisplayStyle> display
    {
        get => GetEnum<DisplayStyle>(StylePropertyId.Display);
        set => SetEnum(StylePropertyId.Display, value);
    }

    public StyleEnum<Visibility> visibility
    {
        get => GetEnum<Visibility>(StylePropertyId.Visibility);
        set => SetEnum(StylePropertyId.Visibility, value);
    }

    /// <summary>
    /// Unset reads as 0 with the keyword Null, which does not mean transparent. The range is not
    /// limited here: 1.5 is stored and read back as 1.5.
    /// </summary>
    public StyleFloat opacity
    {
        get => GetFloat(StylePropertyId.Opacity);
        set => SetFloat(StylePropertyId.Opacity, value);
    }

    /// <summary>
    /// Takes a plain number as pixels, Length.Percent(50) as a percentage, or a keyword such as
    /// Auto. Negative lengths are stored and read back as given, since the setter checks for finite
    /// numbers and not for sign.
    /// </summary>
    public StyleLength width
    {
        get => GetLength(StylePropertyId.Width);
        set => SetLength(StylePropertyId.Width, value);
    }

    public StyleLength height
    {
        get => GetLength(StylePropertyId.Height);
        set => SetLength(StylePropertyId.Height, value);
    }

    public StyleLength minWidth
    {
        get => GetLength(StylePropertyId.MinWidth);
        set => SetLength(StylePropertyId.MinWidth, value);
    }

    public StyleLength minHeight
    {
        get => GetLength(StylePropertyId.MinHeight);
        set => SetLength(StylePropertyId.MinHeight, value);
    }

    /// <summary>
    /// Each side has its own slot. There is no combined margin property here, so setting all four
    /// sides takes four assignments and can notify the owner four times.
    /// </summary>
    public StyleLength marginLeft
    {
        get => GetLength(StylePropertyId.MarginLeft);
        set => SetLength(StylePropertyId.MarginLeft, value);
    }

    public StyleLength marginTop
    {
        get => GetLength(StylePropertyId.MarginTop);
        set => SetLength(StylePropertyId.MarginTop, value);
    }

    public StyleLength marginRight
    {
        get => GetLength(StylePropertyId.MarginRight);
        set => SetLength(StylePropertyId.MarginRight, value);
    }

    public StyleLength marginBottom
    {
        get => GetLength(StylePropertyId.MarginBottom);
        set => SetLength(StylePropertyId.MarginBottom, value);
    }

    public StyleLength paddingLeft
    {
        get => GetLength(StylePropertyId.PaddingLeft);
        set => SetLength(StylePropertyId.PaddingLeft, value);
    }

    public StyleLength paddingTop
    {
        get => GetLength(StylePropertyId.PaddingTop);
        set => SetLength(StylePropertyId.PaddingTop, value);
    }

    public StyleLength paddingRight
    {
        get => GetLength(StylePropertyId.PaddingRight);
        set => SetLength(StylePropertyId.PaddingRight, value);
    }

    public StyleLength paddingBottom
    {
        get => GetLength(StylePropertyId.PaddingBottom);
        set => SetLength(StylePropertyId.PaddingBottom, value);
    }

    public StyleLength left
    {
        get => GetLength(StylePropertyId.Left);
        set => SetLength(StylePropertyId.Left, value);
    }

    public StyleLength top
    {
        get => GetLength(StylePropertyId.Top);
        set => SetLength(StylePropertyId.Top, value);
    }

    public StyleLength right
    {
        get => GetLength(StylePropertyId.Right);
        set => SetLength(StylePropertyId.Right, value);
    }

    public StyleLength bottom
    {
        get => GetLength(StylePropertyId.Bottom);
        set => SetLength(StylePropertyId.Bottom, value);
    }

    public StyleEnum<Position> position
    {
        get => GetEnum<Position>(StylePropertyId.Position);
        set => SetEnum(StylePropertyId.Position, value);
    }

    public StyleEnum<FlexDirection> flexDirection
    {
        get => GetEnum<FlexDirection>(StylePropertyId.FlexDirection);
        set => SetEnum(StylePropertyId.FlexDirection, value);
    }

    public StyleFloat flexGrow
    {
        get => GetFloat(StylePropertyId.FlexGrow);
        set => SetFloat(StylePropertyId.FlexGrow, value);
    }

    public StyleFloat flexShrink
    {
        get => GetFloat(StylePropertyId.FlexShrink);
        set => SetFloat(StylePropertyId.FlexShrink, value);
    }

    public StyleColor backgroundColor
    {
        get => GetColor(StylePropertyId.BackgroundColor);
        set => SetColor(StylePropertyId.BackgroundColor, value);
    }

    /// <summary>
    /// Assigning a null Texture2D stores a set value with no texture, which still counts in
    /// SetCount and is applied. Assign StyleKeyword.Null to unset the property.
    /// </summary>
    public StyleBackground backgroundImage
    {
        get => GetBackground(StylePropertyId.BackgroundImage);
        set => SetBackground(StylePropertyId.BackgroundImage, value);
    }

    public StyleColor backgroundImageTintColor
    {
        get => GetColor(StylePropertyId.BackgroundImageTintColor);
        set => SetColor(StylePropertyId.BackgroundImageTintColor, value);
    }

    /// <summary>
    /// Border widths are plain numbers without a unit, so they cannot be percentages, while the
    /// corner radii below are lengths and can be.
    /// </summary>
    public StyleFloat borderLeftWidth
    {
        get => GetFloat(StylePropertyId.BorderLeftWidth);
        set => SetFloat(StylePropertyId.BorderLeftWidth, value);
    }

    public StyleFloat borderTopWidth
    {
        get => GetFloat(StylePropertyId.BorderTopWidth);
        set => SetFloat(StylePropertyId.BorderTopWidth, value);
    }

    public StyleFloat borderRightWidth
    {
        get => GetFloat(StylePropertyId.BorderRightWidth);
        set => SetFloat(StylePropertyId.BorderRightWidth, value);
    }

    public StyleFloat borderBottomWidth
    {
        get => GetFloat(StylePropertyId.BorderBottomWidth);
        set => SetFloat(StylePropertyId.BorderBottomWidth, value);
    }

    public StyleColor borderLeftColor
    {
        get => GetColor(StylePropertyId.BorderLeftColor);
        set => SetColor(StylePropertyId.BorderLeftColor, value);
    }

    public StyleColor borderTopColor
    {
        get => GetColor(StylePropertyId.BorderTopColor);
        set => SetColor(StylePropertyId.BorderTopColor, value);
    }

    public StyleColor borderRightColor
    {
        get => GetColor(StylePropertyId.BorderRightColor);
        set => SetColor(StylePropertyId.BorderRightColor, value);
    }

    public StyleColor borderBottomColor
    {
        get => GetColor(StylePropertyId.BorderBottomColor);
        set => SetColor(StylePropertyId.BorderBottomColor, value);
    }

    public StyleLength borderTopLeftRadius
    {
        get => GetLength(StylePropertyId.BorderTopLeftRadius);
        set => SetLength(StylePropertyId.BorderTopLeftRadius, value);
    }

    public StyleLength borderTopRightRadius
    {
        get => GetLength(StylePropertyId.BorderTopRightRadius);
        set => SetLength(StylePropertyId.BorderTopRightRadius, value);
    }

    public StyleLength borderBottomRightRadius
    {
        get => GetLength(StylePropertyId.BorderBottomRightRadius);
        set => SetLength(StylePropertyId.BorderBottomRightRadius, value);
    }

    public StyleLength borderBottomLeftRadius
    {
        get => GetLength(StylePropertyId.BorderBottomLeftRadius);
        set => SetLength(StylePropertyId.BorderBottomLeftRadius, value);
    }

    public StyleEnum<Overflow> overflow
    {
        get => GetEnum<Overflow>(StylePropertyId.Overflow);
        set => SetEnum(StylePropertyId.Overflow, value);
    }

    /// <summary>
    /// Unset reads as the pair (0, 0) with the keyword Null, not as Scale.None, which is (1, 1).
    /// </summary>
    public StyleScale scale
    {
        get => GetScale(StylePropertyId.Scale);
        set => SetScale(StylePropertyId.Scale, value);
    }

    public StyleColor color
    {
        get => GetColor(StylePropertyId.Color);
        set => SetColor(StylePropertyId.Color, value);
    }

    public StyleLength fontSize
    {
        get => GetLength(StylePropertyId.FontSize);
        set => SetLength(StylePropertyId.FontSize, value);
    }

    public StyleEnum<FontStyle> fontStyle
    {
        get => GetEnum<FontStyle>(StylePropertyId.FontStyle);
        set => SetEnum(StylePropertyId.FontStyle, value);
    }

    public StyleEnum<WhiteSpace> whiteSpace
    {
        get => GetEnum<WhiteSpace>(StylePropertyId.WhiteSpace);
        set => SetEnum(StylePropertyId.WhiteSpace, value);
    }

    /// <summary>
    /// For a keyword the stored number is dropped and a default length is returned with it, so Auto
    /// reads back as 0px plus Auto whatever number came with it.
    /// </summary>
    private StyleLength GetLength(StylePropertyId id)
    {
        var slot = _slots[(int)id];
        return slot.Keyword == StyleKeyword.Undefined ? new StyleLength(slot.Length) : new StyleLength(default, slot.Keyword);
    }

    /// <summary>
    /// Returns the stored number even beside a keyword, unlike GetLength.
    /// </summary>
    private StyleFloat GetFloat(StylePropertyId id)
    {
        var slot = _slots[(int)id];
        return new StyleFloat(slot.Number, slot.Keyword);
    }

    private StyleColor GetColor(StylePropertyId id)
    {
        var slot = _slots[(int)id];
        return new StyleColor(slot.Color, slot.Keyword);
    }

    /// <summary>
    /// Reverses SetEnum: the number is cut to an int and turned into the member. FlexDirection.Row
    /// is stored as 1f and comes back as Row.
    /// </summary>
    private StyleEnum<T> GetEnum<T>(StylePropertyId id) where T : struct, Enum
    {
        var slot = _slots[(int)id];
        return new StyleEnum<T>((T)Enum.ToObject(typeof(T), (int)slot.Number), slot.Keyword);
    }

    /// <summary>
    /// Rebuilds the Background from the texture, the one part of it that a declaration stores.
    /// </summary>
    private StyleBackground GetBackground(StylePropertyId id)
    {
        var slot = _slots[(int)id];
        return new StyleBackground(new Background(slot.Texture), slot.Keyword);
    }

    private StyleScale GetScale(StylePropertyId id)
    {
        var slot = _slots[(int)id];
        return new StyleScale(new Scale(slot.Pair), slot.Keyword);
    }

    /// <summary>
    /// A NaN or infinite number returns early, so the previous value stays and the owner is not
    /// told. With a keyword the number has no meaning and is not checked, which lets Null and Auto
    /// through whatever they carry.
    /// </summary>
    private void SetLength(StylePropertyId id, StyleLength value)
    {
        if (value.keyword == StyleKeyword.Undefined && !float.IsFinite(value.value.value)) return;
        Store(new StyleDeclaration(id, value.keyword, value.value.value, value.value.unit));
    }

    private void SetFloat(StylePropertyId id, StyleFloat value)
    {
        if (value.keyword == StyleKeyword.Undefined && !float.IsFinite(value.value)) return;
        Store(new StyleDeclaration(id, value.keyword, value.value));
    }

    /// <summary>
    /// One channel that is not finite rejects the whole colour; the other channels are not stored
    /// on their own. Finite channels outside 0 to 1 are kept.
    /// </summary>
    private void SetColor(StylePropertyId id, StyleColor value)
    {
        var c = value.value;
        if (value.keyword == StyleKeyword.Undefined && !(float.IsFinite(c.R) && float.IsFinite(c.G) && float.IsFinite(c.B) && float.IsFinite(c.A))) return;
        Store(new StyleDeclaration(id, value.keyword, Color: c));
    }

    /// <summary>
    /// Enums travel as numbers so that one declaration type can hold each kind of value. The int is
    /// widened to float, which is exact up to 16,777,216, far above the members used here.
    /// </summary>
    private void SetEnum<T>(StylePropertyId id, StyleEnum<T> value) where T : struct, Enum =>
        Store(new StyleDeclaration(id, value.keyword, Convert.ToInt32(value.value, System.Globalization.CultureInfo.InvariantCulture)));

    private void SetBackground(StylePropertyId id, StyleBackground value) =>
        Store(new StyleDeclaration(id, value.keyword, Texture: value.value.texture));

    /// <summary>
    /// X and Y must both be finite, otherwise the old pair stays. Zero and negative factors are
    /// accepted.
    /// </summary>
    private void SetScale(StylePropertyId id, StyleScale value)
    {
        var pair = value.value.value;
        if (value.keyword == StyleKeyword.Undefined && !(float.IsFinite(pair.X) && float.IsFinite(pair.Y))) return;
        Store(new StyleDeclaration(id, value.keyword, Pair: pair));
    }

    /// <summary>
    /// Stores a ready-made declaration without the finite-number checks of the typed setters, so
    /// the caller must have checked the numbers. Its Id picks the slot.
    /// </summary>
    internal void Set(in StyleDeclaration declaration) => Store(declaration);

    /// <summary>
    /// Single write path for the slots. It works by reference, because a copy of the struct would
    /// leave the array unchanged.
    /// </summary>
    private void Store(StyleDeclaration declaration)
    {
        ref var slot = ref _slots[(int)declaration.Id];
        // Record equality compares every member, so assigning the same value again does not notify
        // the owner. Id is compared too: clearing a never-written slot with a nonzero id counts as
        // a change, though SetCount stays the same.
        if (slot == declaration) return;
        // The old state is subtracted before the overwrite and the new one added after it.
        // Starting from 0, setting a value gives 1, replacing it gives 1 - 1 + 1 = 1, and
        // assigning Null gives 0.
        if (slot.IsSet) SetCount--;
        slot = declaration;
        if (slot.IsSet) SetCount++;
        // Comes last, so the owner sees the new slot and count if it reads them during the call.
        _owner.StyleChanged();
    }
}
