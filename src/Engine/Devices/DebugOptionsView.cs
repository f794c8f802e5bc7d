/*
 * Builds and drives the canvas that lists debug options as clickable rows. The constructor makes a
 * hidden canvas holding only the title; the owner then calls Rebuild to fill it and Show to reveal
 * it. Rebuild and ScrollBy both end in ShowWindow, which activates the entries that fit, and sizes
 * the panel around them. Rows outside that window still exist but are inactive. Once IsAlive turns
 * false, the view can't be revived and has to be replaced.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Devices;

/// <summary>
/// The screen canvas of the debug-options console: a panel at the top left with a title, then each category's header
/// and one button per option. Only the panel takes the pointer. When the list is taller than the screen, a window of
/// it is shown and the wheel moves that window.
/// </summary>
internal sealed class DebugOptionsView
{
    public const string CanvasName = "DebugOptionsCanvas";
    public const string PanelName = "DebugOptionsPanel";
    public const string TitleName = "DebugOptionsTitle";
    public const string EmptyName = "DebugOptionsEmpty";
    public const string Title = "Debug options";

    private const float ReferenceHeight = 1920f;
    private const float PanelWidth = 640f;
    private const float Margin = 24f;
    private const float Padding = 16f;
    private const float Spacing = 8f;
    private const float TitleHeight = 56f;
    private const float HeaderHeight = 48f;
    private const float RowHeight = 76f;
    /// <summary>
    /// What remains for entries after both margins, both paddings, the title and the gap below it:
    /// 1920 - 48 - 32 - 56 - 8 = 1776. A full list therefore makes a panel of at most 1872, which
    /// fits between the margins.
    /// </summary>
    private const float MaxListHeight = ReferenceHeight - 2 * Margin - 2 * Padding - TitleHeight - Spacing;

    private static readonly Color PanelColor = Color.FromHex("#10141AF2");
    private static readonly Color ButtonColor = Color.FromHex("#2C3542");
    private static readonly Color HeaderColor = Color.FromHex("#FFC93C");

    private readonly GameObject _root;
    private readonly RectTransform _panel;
    private readonly Text _title;
    /// <summary>
    /// Headers and option rows in display order, title excluded. Scrolling counts these entries, so
    /// a category header is one step like a button.
    /// </summary>
    private readonly List<Entry> _entries = [];
    /// <summary>
    /// Index of the first visible entry. It survives Rebuild, so a refreshed list keeps its scroll
    /// position as far as its new length allows.
    /// </summary>
    private int _first;

    public DebugOptionsView(int sortingOrder)
    {
        var canvas = UIObjects.CreateScreenCanvas(CanvasName, sortingOrder);
        canvas.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(1080, ReferenceHeight);
        _root = canvas.GameObject;
        EngineObject.DontDestroyOnLoad(_root);

        var panel = UIObjects.Create<Image>(PanelName, canvas.RectTransform);
        panel.Color = PanelColor;
        _panel = panel.RectTransform;
        var layout = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = RectOffset.All(Padding);
        layout.Spacing = Spacing;
        // The layout group sets the size of its children, with heights coming from the
        // LayoutElement on each row.
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;

        // AddText parents to the panel, so the panel field must be set by now. The title is
        // created before any entry and so heads the column.
        _title = AddText(TitleName, Title, TitleHeight, Color.White, bold: true);
        _root.SetActive(false);
    }

    /// <summary>False once something destroyed the canvas (an engine reset); a new view is needed then.</summary>
    public bool IsAlive => EngineObject.IsAlive(_root);

    public bool IsShown => _root.ActiveSelf;

    public void Show() => _root.SetActive(true);

    public void Hide() => _root.SetActive(false);

    public void Destroy() => EngineObject.Destroy(_root);

    public bool Contains(Vector2 screenPoint) => RectTransformUtility.RectangleContainsScreenPoint(_panel, screenPoint);

    /// <summary>Replaces the list with these options (already grouped by category).</summary>
    public void Rebuild(IReadOnlyList<DebugOption> options)
    {
        foreach (var entry in _entries)
        {
            // Destruction waits for the end of the frame; inactive, the old rows leave the layout now.
            entry.GameObject.SetActive(false);
            EngineObject.Destroy(entry.GameObject);
        }
        _entries.Clear();

        string? category = null;
        foreach (var option in options)
        {
            if (option.Category != category)
            {
                category = option.Category;
                _entries.Add(new Entry(AddText("Category: " + category, category, HeaderHeight, HeaderColor, bold: true).GameObject, HeaderHeight));
            }
            _entries.Add(new Entry(AddButton(option), RowHeight));
        }
        // The placeholder is an ordinary entry, so the window code has at least one row to show
        // after a rebuild.
        if (_entries.Count == 0)
            _entries.Add(new Entry(AddText(EmptyName, "No options registered.", RowHeight, Color.Gray, bold: false).GameObject, RowHeight));
        ShowWindow(_first);
    }

    /// <summary>Moves the shown window of a long list by <paramref name="entries"/> rows (negative: up).</summary>
    public void ScrollBy(int entries) => ShowWindow(_first + entries);

    /// <summary>
    /// Clamps the requested start, then takes entries from there until the next would overflow.
    /// With one category of 30 options there are 31 entries: the top window holds the header and 20
    /// buttons (48 + 20 * 84 = 1728), and the title reads 1-21 of 31.
    /// </summary>
    private void ShowWindow(int first)
    {
        first = Math.Clamp(first, 0, LastFirstEntry());
        var height = 0f;
        var end = first;
        while (end < _entries.Count)
        {
            var next = height + (end == first ? 0 : Spacing) + _entries[end].Height;
            // The first entry is accepted whatever its height, so the window can't come out empty
            // while entries exist.
            if (end > first && next > MaxListHeight) break;
            height = next;
            end++;
        }
        for (var i = 0; i < _entries.Count; i++) _entries[i].GameObject.SetActive(i >= first && i < end);
        _first = first;
        _title.Value = end - first == _entries.Count ? Title : $"{Title}  {first + 1}-{end} of {_entries.Count}";
        // Anchored to the top left corner and inset by the margin. The height repeats the layout's
        // own sum, so a change to padding, spacing or title height must be reflected here and in
        // MaxListHeight.
        _panel.Place(new Vector2(0, 1), new Vector2(Margin, -Margin),
            new Vector2(PanelWidth, 2 * Padding + TitleHeight + Spacing + height));
    }

    /// <summary>The first entry of the window that ends with the last entry.</summary>
    private int LastFirstEntry()
    {
        var height = 0f;
        var first = _entries.Count;
        while (first > 0)
        {
            var next = height + (first == _entries.Count ? 0 : Spacing) + _entries[first - 1].Height;
            if (next > MaxListHeight) break;
            height = next;
            first--;
        }
        // Keeps the index on a real entry even if the last one alone were too tall, and gives 0
        // for an empty list.
        return Math.Min(first, Math.Max(0, _entries.Count - 1));
    }

    private GameObject AddButton(DebugOption option)
    {
        var image = UIObjects.Create<Image>(option.Name, _panel);
        image.Color = ButtonColor;
        image.GameObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var button = image.GameObject.AddComponent<Button>();
        // The listener captures the option itself, not its name, so equal names in different
        // categories each run their own action.
        button.OnClick.AddListener(() => DebugOptions.Invoke(option));
        var label = UIObjects.Create<Text>("Label", image.RectTransform);
        label.RectTransform.Stretch(left: 20, right: 20);
        // Names are shown literally, so markup characters in them aren't interpreted.
        label.RichText = false;
        label.WordWrap = false;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Value = option.Name;
        return image.GameObject;
    }

    private Text AddText(string name, string value, float height, Color color, bool bold)
    {
        var text = UIObjects.Create<Text>(name, _panel);
        text.GameObject.AddComponent<LayoutElement>().PreferredHeight = height;
        text.RichText = false;
        text.WordWrap = false;
        text.Bold = bold;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Value = value;
        return text;
    }

    /// <summary>
    /// Height must equal the row's PreferredHeight, since the window is computed from this value
    /// and not from the finished layout.
    /// </summary>
    private readonly record struct Entry(GameObject GameObject, float Height);
}
