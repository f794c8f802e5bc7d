namespace Vantrel.Utility;

/// <summary>
/// Offers a choice of values for a configuration field in the editor's inspector. It has no effect at run time,
/// where the choices of most selectors are empty.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public class SelectorAttribute : Attribute
{
    public const string DefaultEmptyLabel = "<Empty>";
    public const string DefaultNoItemsWarning = "No items found";

    public string EmptyLabel { get; set; } = DefaultEmptyLabel;

    public string NoItemsWarning { get; set; } = DefaultNoItemsWarning;

    /// <summary>The choices offered.</summary>
    public virtual IReadOnlyList<string> Elements => [];
}
