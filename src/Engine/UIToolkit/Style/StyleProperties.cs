/*
 * Describes the style properties in parallel tables indexed by the numeric value of
 * StylePropertyId. Names, Kinds and EnumTypes must keep the same order as that enum, since the
 * lookups cast the id straight to an index. ByName is the reverse of Names and is built from it
 * when the class is initialized. InlineStyle sizes its slot array with Count.
 */
namespace Engine.UIToolkit;

/// <summary>The style-sheet name, value kind and inheritance of each property.</summary>
internal static class StyleProperties
{
    /// <summary>
    /// Must equal the length of the three tables and exceed the highest id by one. Adding a
    /// property means raising it and adding an entry at the same position in each table.
    /// </summary>
    public const int Count = 44;

    /// <summary>
    /// The position is the id: "width" is at index 3, so its id has the value 3. An entry inserted
    /// in the middle shifts the ids of those after it.
    /// </summary>
    private static readonly string[] Names =
    [
        "display",
        "visibility",
        "opacity",
        "width",
        "height",
        "min-width",
        "min-height",
        "margin-left",
        "margin-top",
        "margin-right",
        "margin-bottom",
        "padding-left",
        "padding-top",
        "padding-right",
        "padding-bottom",
        "left",
        "top",
        "right",
        "bottom",
        "position",
        "flex-direction",
        "flex-grow",
        "flex-shrink",
        "background-color",
        "background-image",
        "background-image-tint-color",
        "border-left-width",
        "border-top-width",
        "border-right-width",
        "border-bottom-width",
        "border-left-color",
        "border-top-color",
        "border-right-color",
        "border-bottom-color",
        "border-top-left-radius",
        "border-top-right-radius",
        "border-bottom-right-radius",
        "border-bottom-left-radius",
        "overflow",
        "scale",
        "color",
        "font-size",
        "font-style",
        "white-space",
    ];

    /// <summary>
    /// Tells which kind of value each property takes. For example, index 19 is "position" in Names,
    /// Enum here and typeof(Position) in EnumTypes.
    /// </summary>
    private static readonly StyleValueKind[] Kinds =
    [
        StyleValueKind.Enum,
        StyleValueKind.Enum,
        StyleValueKind.Float,
        StyleValueKind.Length,
        StyleValueKind.Length,
        StyleValueKind.Length,
        StyleValueKind.Length,
        StyleValueKind.Length,
        StyleValueKind.Length,
        StyleValueKind.Length,
        StyleValueKind.Length,
        StyleValueKind.Length,
        StyleValueKind.Length,
        StyleValueKind.Length,
        StyleValueKind.Length,
        StyleValueKind.Length,
        StyleValueKind.Length,
        StyleValueKind.Length,
        StyleValueKind.Length,
        StyleValueKind.Enum,
        StyleValueKind.Enum,
        StyleValueKind.Float,
        StyleValueKind.Float,
        StyleValueKind.Color,
        StyleValueKind.Background,
        StyleValueKind.Color,
        StyleValueKind.Float,
        StyleValueKind.Float,
        StyleValueKind.Float,
        StyleValueKind.Float,
        StyleValueKind.Color,
        StyleValueKind.Color,
        StyleValueKind.Color,
        StyleValueKind.Color,
        StyleValueKind.Length,
        StyleValueKind.Length,
        StyleValueKind.Length,
        StyleValueKind.Length,
        StyleValueKind.Enum,
        StyleValueKind.Scale,
        StyleValueKind.Color,
        StyleValueKind.Length,
        StyleValueKind.Enum,
        StyleValueKind.Enum,
    ];

    /// <summary>
    /// Non-null exactly where Kinds says Enum.
    /// </summary>
    private static readonly Type?[] EnumTypes =
    [
        typeof(DisplayStyle),
        typeof(Visibility),
        null,
        null,
        null,
        null,
        null,
        null,
        null,
        null,
        null,
        null,
        null,
        null,
        null,
        null,
        null,
        null,
        null,
        typeof(Position),
        typeof(FlexDirection),
        null,
        null,
        null,
        null,
        null,
        null,
        null,
        null,
        null,
        null,
        null,
        null,
        null,
        null,
        null,
        null,
        null,
        typeof(Overflow),
        null,
        null,
        null,
        typeof(FontStyle),
        typeof(WhiteSpace),
    ];

    /// <summary>
    /// Must stay below Names: static initializers run in textual order, and BuildIndex would
    /// otherwise find Names still null.
    /// </summary>
    private static readonly Dictionary<string, StylePropertyId> ByName = BuildIndex();

    public static string NameOf(StylePropertyId id) => Names[(int)id];

    public static StyleValueKind KindOf(StylePropertyId id) => Kinds[(int)id];

    /// <summary>
    /// Null for properties that are not enums, so check KindOf or the result before using it.
    /// </summary>
    public static Type? EnumTypeOf(StylePropertyId id) => EnumTypes[(int)id];

    /// <summary>Text colour, size, style and white-space pass from parent to child unless set.</summary>
    public static bool IsInherited(StylePropertyId id) =>
        id is StylePropertyId.Color or StylePropertyId.FontSize or StylePropertyId.FontStyle or StylePropertyId.WhiteSpace;

    /// <summary>
    /// On failure id is the enum's 0 value, which is also the index of "display", so rely on the
    /// returned bool. Shorthands such as "margin" or "border-radius" are not in the table and give
    /// false.
    /// </summary>
    public static bool TryFind(string name, out StylePropertyId id) => ByName.TryGetValue(name, out id);

    private static Dictionary<string, StylePropertyId> BuildIndex()
    {
        // Ordinal comparison makes names case-sensitive: "Width" is not found.
        var index = new Dictionary<string, StylePropertyId>(StringComparer.Ordinal);
        // The indexer does not throw on a duplicate name; the later index would replace the
        // earlier one.
        for (var i = 0; i < Names.Length; i++) index[Names[i]] = (StylePropertyId)i;
        return index;
    }
}
