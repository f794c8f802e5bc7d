namespace Engine.UIToolkit;

/// <summary>
/// Resolves the styles of a tree whose inputs changed: the built-in theme, then the sheets on the element and its
/// ancestors (outermost first), by selector specificity and then source order, then the inline style. Main thread only.
/// </summary>
internal static class StyleResolver
{
    private readonly record struct Match(int Specificity, int Order, StyleRule Rule);

    private static readonly List<Match> Matches = new();
    private static readonly List<StyleSheet> Sheets = new();

    /// <summary>Added to the specificity of rules from sheets other than the theme.</summary>
    private const int AuthorOrigin = 1 << 24;

    public static void ResolveTree(VisualElement root)
    {
        Sheets.Clear();
        Resolve(root, force: false);
    }

    private static void Resolve(VisualElement element, bool force)
    {
        var own = element.OwnSheets;
        var pushed = own?.Count ?? 0;
        if (own is not null) Sheets.AddRange(own);
        var dirty = force || element.StyleDirty;
        if (dirty) ResolveOne(element);
        var children = element.ChildList;
        for (var i = 0; i < children.Count; i++) Resolve(children[i], dirty);
        if (pushed > 0) Sheets.RemoveRange(Sheets.Count - pushed, pushed);
    }

    private static void ResolveOne(VisualElement element)
    {
        element.StyleDirty = false;
        element.MeshDirty = true;
        var computed = element.resolvedStyle;
        computed.Reset(element.parent?.resolvedStyle);
        Matches.Clear();
        var order = 0;
        Collect(DefaultTheme.Sheet, element, 0, ref order);
        for (var s = 0; s < Sheets.Count; s++) Collect(Sheets[s], element, AuthorOrigin, ref order);
        Matches.Sort(static (a, b) => a.Specificity != b.Specificity ? a.Specificity.CompareTo(b.Specificity) : a.Order.CompareTo(b.Order));
        foreach (var match in Matches)
        {
            var declarations = match.Rule.Declarations;
            for (var d = 0; d < declarations.Length; d++) computed.Apply(declarations[d]);
        }
        element.InlineOrNull?.ApplyTo(computed);
    }

    private static void Collect(StyleSheet sheet, VisualElement element, int origin, ref int order)
    {
        var rules = sheet.Rules;
        for (var r = 0; r < rules.Count; r++)
        {
            var rule = rules[r];
            order++;
            var best = -1;
            foreach (var selector in rule.Selectors)
                if (selector.Specificity > best && selector.Matches(element)) best = selector.Specificity;
            if (best >= 0) Matches.Add(new Match(origin + best, order, rule));
        }
    }
}
