/*
 * Turns XML markup into a reusable layout and stamps out element trees from it. Parse reads the
 * document once: ReadChildren walks the XML recursively into a list of nodes and, on the same
 * walk, collects the referenced style sheets. Each CloneTree call then adds those sheets to the
 * target and has Build create new elements from the nodes, so one parsed asset can serve many
 * trees. Nodes and sheets are not changed after parsing; only the record of warnings already given
 * grows as trees are built.
 */
using System.Xml;
using System.Xml.Linq;
using Engine.Logging;

namespace Engine.UIToolkit;

/// <summary>
/// A layout: element markup (XML; element names are element types, attributes name, class, style, text and the
/// widgets' own) with the style sheets it references (&lt;Style src="name"/&gt;, loaded through Resources). Loaded
/// through Resources (".uxml" files) or parsed; a syntax error is logged with resource and line and gives none.
/// </summary>
public sealed class VisualTreeAsset : EngineObject
{
    private readonly IReadOnlyList<MarkupNode> _nodes;
    private readonly IReadOnlyList<StyleSheet> _sheets;
    /// <summary>
    /// Keys of warnings already logged by this asset, so that building the same layout again does
    /// not repeat them. A clone starts with an empty set and warns afresh.
    /// </summary>
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    private VisualTreeAsset(string name, IReadOnlyList<MarkupNode> nodes, IReadOnlyList<StyleSheet> sheets)
    {
        Name = name;
        _nodes = nodes;
        _sheets = sheets;
    }

    public IReadOnlyList<StyleSheet> stylesheets => _sheets;

    public static VisualTreeAsset? Parse(string markup, string resourceName = "inline")
    {
        try
        {
            // Line info must be requested here; without it the line numbers read in ReadChildren,
            // and later shown in warnings, would be 0.
            var document = XDocument.Parse(markup, LoadOptions.SetLineInfo);
            var root = document.Root ?? throw new StyleSyntaxException("no root element", 1);
            var sheets = new List<StyleSheet>();
            // Fills the sheets list as a side effect while returning the nodes, so both are
            // complete only after this call. The root element is just a wrapper: its own name and
            // attributes are not read.
            var nodes = ReadChildren(root, resourceName, sheets);
            return new VisualTreeAsset(resourceName, nodes, sheets);
        }
        catch (XmlException e)
        {
            Debug.LogError($"{resourceName}:{e.LineNumber}: {e.Message}");
        }
        catch (StyleSyntaxException e)
        {
            Debug.LogError($"{resourceName}:{e.Line}: {e.Message}");
        }
        return null;
    }

    /// <summary>A copy with the same content, to rename or hand out separately.</summary>
    public VisualTreeAsset Clone() => new(Name, _nodes, _sheets);

    /// <summary>A new container holding a fresh copy of the layout.</summary>
    public TemplateContainer Instantiate()
    {
        var container = new TemplateContainer();
        CloneTree(container);
        return container;
    }

    public TemplateContainer CloneTree() => Instantiate();

    /// <summary>Adds a fresh copy of the layout to <paramref name="target"/>, with the layout's style sheets.</summary>
    public void CloneTree(VisualElement target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var sheet in _sheets) target.styleSheets.Add(sheet);
        foreach (var node in _nodes)
            if (Build(node) is { } element) target.Add(element);
    }

    /// <summary>
    /// Creates one element and, depth first, its children. An unknown type gives null, which drops
    /// its whole subtree, while an unknown attribute costs only that attribute.
    /// </summary>
    private VisualElement? Build(MarkupNode node)
    {
        var factory = ElementFactories.Find(node.TypeName);
        if (factory is null)
        {
            WarnOnce(node.TypeName, $"{Name}:{node.Line}: unknown element type '{node.TypeName}'; skipped");
            return null;
        }
        var element = factory();
        foreach (var (attribute, value) in node.Attributes)
            if (!element.TrySetAttribute(attribute, value))
                WarnOnce(node.TypeName + "@" + attribute, $"{Name}:{node.Line}: {node.TypeName} has no attribute '{attribute}'; skipped");
        if (node.InlineStyle.Count > 0)
        {
            var inline = element.style;
            foreach (var declaration in node.InlineStyle) inline.Set(declaration);
        }
        foreach (var child in node.Children)
            if (Build(child) is { } built) element.Add(built);
        return element;
    }

    private void WarnOnce(string key, string message)
    {
        // Add returns false for a key already present. Two unknown elements of one type therefore
        // give one warning, carrying the line of whichever was built first.
        if (_warned.Add(key)) Debug.LogWarning(message);
    }

    private static List<MarkupNode> ReadChildren(XElement parent, string resource, List<StyleSheet> sheets)
    {
        var nodes = new List<MarkupNode>();
        foreach (var child in parent.Elements())
        {
            var type = child.Name.LocalName;
            var dot = type.LastIndexOf('.');
            // Keeps only what follows the last dot, so an element written as A.B.Button is looked
            // up as Button.
            if (dot >= 0) type = type[(dot + 1)..];
            var line = ((IXmlLineInfo)child).LineNumber;
            if (type == "Style")
            {
                var source = child.Attribute("src")?.Value ?? child.Attribute("path")?.Value;
                var sheet = source is null ? null : Engine.App.Resources.Load<StyleSheet>(StripExtension(source));
                if (sheet is null) Debug.LogWarning($"{resource}:{line}: style sheet '{source}' not found; skipped");
                else sheets.Add(sheet);
                // A Style element yields no node and its children are not read. Its sheet joins
                // the one list of the whole layout, however deeply the element is nested.
                continue;
            }
            var attributes = new List<(string, string)>();
            var inline = new List<StyleDeclaration>();
            foreach (var attribute in child.Attributes())
            {
                if (attribute.IsNamespaceDeclaration) continue;
                var name = attribute.Name.LocalName;
                if (name == "style") inline.AddRange(StyleSheetParser.ParseInline(attribute.Value, resource, line));
                else attributes.Add((name, attribute.Value));
            }
            nodes.Add(new MarkupNode(type, line, attributes, inline, ReadChildren(child, resource, sheets)));
        }
        return nodes;
    }

    private static string StripExtension(string source)
    {
        var path = source.Replace('\\', '/');
        var slash = path.LastIndexOf('/');
        var dot = path.LastIndexOf('.');
        // A dot counts as an extension only after the last slash: ui/main.uss becomes ui/main, but
        // v1.2/main stays whole. With neither present both indexes are -1 and the path is returned
        // unchanged.
        return dot > slash ? path[..dot] : path;
    }
}
