using System.Numerics;
using Engine.Logging;
using Engine.UI;

namespace Engine.UIToolkit;

/// <summary>
/// A node of the retained-mode UI: a box laid out by flex rules and drawn with its style, holding child elements,
/// style classes, an inline style, event callbacks and a scheduler. Subclass it for new kinds of element.
/// </summary>
public class VisualElement
{
    private readonly List<VisualElement> _children = new();
    private readonly List<string> _classes = new();
    private List<(Type Type, Delegate Callback)>? _callbacks;
    private InlineStyle? _style;
    private ElementStyleSheets? _styleSheets;
    private ElementScheduler? _schedule;
    private string _name = "";
    private bool _enabledSelf = true;
    private PseudoStates _ownStates;

    public VisualElement()
    {
        typeName = GetType().Name;
    }

    public string name
    {
        get => _name;
        set
        {
            value ??= "";
            if (_name == value) return;
            _name = value;
            StyleChanged();
        }
    }

    /// <summary>The type name that type selectors match.</summary>
    public string typeName { get; }

    public VisualElement? parent { get; private set; }

    /// <summary>The real children, as opposed to where <see cref="Add"/> puts elements.</summary>
    public ElementHierarchy hierarchy => new(this);

    /// <summary>Where <see cref="Add"/> and the other child operations go; the element itself unless a widget routes them.</summary>
    public virtual VisualElement contentContainer => this;

    public int childCount => contentContainer == this ? _children.Count : contentContainer.childCount;

    public VisualElement this[int index] => contentContainer == this ? _children[index] : contentContainer[index];

    public object? userData { get; set; }

    public PickingMode pickingMode { get; set; }

    public InlineStyle style => _style ??= new InlineStyle(this);

    public ComputedStyle resolvedStyle { get; } = new();

    public ElementStyleSheets styleSheets => _styleSheets ??= new ElementStyleSheets(this);

    public ElementScheduler schedule => _schedule ??= new ElementScheduler(this);

    public Panel? panel { get; private set; }

    public bool enabledSelf => _enabledSelf;

    public bool enabledInHierarchy => _enabledSelf && (parent is null || parent.enabledInHierarchy);

    /// <summary>Shown unless its style hides it; hidden elements keep their space but draw and pick nothing.</summary>
    public bool visible
    {
        get => style.visibility.keyword != StyleKeyword.Null ? style.visibility.value == Visibility.Visible : resolvedStyle.visibility == Visibility.Visible;
        set => style.visibility = value ? Visibility.Visible : Visibility.Hidden;
    }

    /// <summary>The box relative to the parent's box, in layout units, as of the last layout.</summary>
    public Rect layout => LayoutRect;

    /// <summary>The box in panel layout units from the panel's top-left corner.</summary>
    public Rect worldBound => new(WorldPosition, LayoutRect.Size);

    public PseudoStates pseudoStates
    {
        get
        {
            var states = _ownStates | CheckedState;
            if (!enabledInHierarchy) states |= PseudoStates.Disabled;
            return states;
        }
    }

    internal IReadOnlyList<VisualElement> ChildList => _children;

    internal int HierarchyIndexOf(VisualElement child) => _children.IndexOf(child);

    internal IReadOnlyList<StyleSheet>? OwnSheets => _styleSheets?.Sheets;

    internal ElementScheduler? Scheduler => _schedule;

    internal InlineStyle? InlineOrNull => _style;

    internal Rect LayoutRect { get; set; }

    internal Vector2 WorldPosition { get; set; }

    /// <summary>The box last reported to geometry listeners.</summary>
    internal Rect ReportedRect { get; set; }

    internal bool ListensTo<TEvent>() where TEvent : EventBase
    {
        if (_callbacks is null) return false;
        foreach (var (type, _) in _callbacks)
            if (type == typeof(TEvent)) return true;
        return false;
    }

    internal bool StyleDirty { get; set; } = true;

    internal bool MeshDirty { get; set; } = true;

    internal UIMesh? Mesh { get; set; }

    internal Vector2 MeshSize { get; set; }

    internal virtual PseudoStates CheckedState => PseudoStates.None;

    internal virtual bool CanFocus => false;

    /// <summary>Whether the element measures and draws content of its own (text) besides its box.</summary>
    internal virtual bool HasContent => false;

    /// <summary>Scroll containers lay their children out at their content size and shift them by this much.</summary>
    internal virtual Vector2 ChildOffset => Vector2.Zero;

    internal virtual bool ScrollsChildren => false;

    public void Add(VisualElement child)
    {
        var target = contentContainer;
        target.InsertChild(target._children.Count, child);
    }

    public void Insert(int index, VisualElement child) => contentContainer.InsertChild(index, child);

    /// <summary>Removes a child; throws when <paramref name="child"/> is not one.</summary>
    public void Remove(VisualElement child) => contentContainer.RemoveChild(child);

    public void RemoveAt(int index) => contentContainer.RemoveChild(contentContainer._children[index]);

    public void Clear() => contentContainer.ClearChildren();

    public int IndexOf(VisualElement child) => contentContainer._children.IndexOf(child);

    public IEnumerable<VisualElement> Children() => contentContainer._children;

    public void RemoveFromHierarchy() => parent?.RemoveChild(this);

    public T? GetFirstAncestorOfType<T>() where T : VisualElement
    {
        for (var ancestor = parent; ancestor is not null; ancestor = ancestor.parent)
            if (ancestor is T match) return match;
        return null;
    }

    /// <summary>Whether <paramref name="other"/> is this element or lies below it.</summary>
    public bool Contains(VisualElement? other)
    {
        for (var e = other; e is not null; e = e.parent)
            if (e == this) return true;
        return false;
    }

    public void SetEnabled(bool enabled)
    {
        if (_enabledSelf == enabled) return;
        _enabledSelf = enabled;
        StyleChanged();
    }

    public void AddToClassList(string className)
    {
        if (string.IsNullOrEmpty(className) || _classes.Contains(className)) return;
        _classes.Add(className);
        StyleChanged();
    }

    public void RemoveFromClassList(string className)
    {
        if (_classes.Remove(className)) StyleChanged();
    }

    public void ClearClassList()
    {
        if (_classes.Count == 0) return;
        _classes.Clear();
        StyleChanged();
    }

    public bool ClassListContains(string className) => _classes.Contains(className);

    public void EnableInClassList(string className, bool enable)
    {
        if (enable) AddToClassList(className);
        else RemoveFromClassList(className);
    }

    public void ToggleInClassList(string className) => EnableInClassList(className, !ClassListContains(className));

    public IEnumerable<string> GetClasses() => _classes;

    public void RegisterCallback<TEvent>(EventCallback<TEvent> callback) where TEvent : EventBase
    {
        ArgumentNullException.ThrowIfNull(callback);
        _callbacks ??= new List<(Type, Delegate)>();
        foreach (var (type, existing) in _callbacks)
            if (type == typeof(TEvent) && existing.Equals(callback)) return;
        _callbacks.Add((typeof(TEvent), callback));
    }

    public void UnregisterCallback<TEvent>(EventCallback<TEvent> callback) where TEvent : EventBase
    {
        if (_callbacks is null) return;
        for (var i = 0; i < _callbacks.Count; i++)
        {
            if (_callbacks[i].Type != typeof(TEvent) || !_callbacks[i].Callback.Equals(callback)) continue;
            _callbacks.RemoveAt(i);
            return;
        }
    }

    /// <summary>Gives the element the keyboard when it can take it.</summary>
    public void Focus() => panel?.SetFocus(CanFocus ? this : null);

    public void Blur()
    {
        if (panel?.focusedElement == this) panel.SetFocus(null);
    }

    public override string ToString() => string.IsNullOrEmpty(_name) ? typeName : $"{typeName} #{_name}";

    /// <summary>Runs this element's callbacks for the event's type, in registration order; a throwing one is logged.</summary>
    internal void Invoke(EventBase evt)
    {
        if (_callbacks is null) return;
        evt.currentTarget = this;
        var type = evt.GetType();
        var count = _callbacks.Count;
        for (var i = 0; i < count && i < _callbacks.Count; i++)
        {
            var (callbackType, callback) = _callbacks[i];
            if (callbackType != type) continue;
            try
            {
                callback.DynamicInvoke(evt);
            }
            catch (System.Reflection.TargetInvocationException e)
            {
                Debug.LogException(e.InnerException ?? e);
            }
            if (evt.IsImmediateStopped) return;
        }
    }

    /// <summary>Sends an event to this element only.</summary>
    internal void SendToSelf(EventBase evt)
    {
        evt.target = this;
        Invoke(evt);
    }

    internal void SetOwnState(PseudoStates state, bool on)
    {
        var next = on ? _ownStates | state : _ownStates & ~state;
        if (next == _ownStates) return;
        _ownStates = next;
        StyleChanged();
    }

    /// <summary>Style inputs changed: this element and its subtree are resolved again before the next layout.</summary>
    internal void StyleChanged()
    {
        StyleDirty = true;
        MeshDirty = true;
        panel?.MarkDirty();
    }

    /// <summary>What the element draws changed, its size perhaps too.</summary>
    internal void ContentChanged()
    {
        MeshDirty = true;
        panel?.MarkDirty();
    }

    internal virtual Vector2 MeasureContent(float maxWidth) => Vector2.Zero;

    internal virtual void BuildContent(UIMesh mesh, Rect contentBox) { }

    internal virtual void OnAttachedToPanel() { }

    /// <summary>Called after each layout while tracked by the panel; true when the layout must run again.</summary>
    internal virtual bool AfterLayout() => false;

    /// <summary>Whether a tracked element needs a layout though nothing marked the panel (a list whose source changed).</summary>
    internal virtual bool WantsLayout => false;

    /// <summary>Applies a markup attribute; false for one this kind of element does not know.</summary>
    internal virtual bool TrySetAttribute(string attribute, string text)
    {
        switch (attribute)
        {
            case "name":
                name = text;
                return true;
            case "class":
                foreach (var className in text.Split(' ', StringSplitOptions.RemoveEmptyEntries)) AddToClassList(className);
                return true;
            case "picking-mode":
                if (!Enum.TryParse<PickingMode>(text, ignoreCase: true, out var mode)) return false;
                pickingMode = mode;
                return true;
            case "enabled":
                SetEnabled(text != "false");
                return true;
        }
        return false;
    }

    internal virtual void OnDetachingFromPanel() { }

    internal void InsertChild(int index, VisualElement child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.Contains(this)) throw new ArgumentException("An element cannot be added into its own subtree.", nameof(child));
        if (child.parent == this)
        {
            var current = _children.IndexOf(child);
            _children.RemoveAt(current);
            if (current < index) index--;
        }
        else
        {
            child.parent?.RemoveChild(child);
        }
        if (index < 0 || index > _children.Count) throw new ArgumentOutOfRangeException(nameof(index));
        _children.Insert(index, child);
        child.parent = this;
        child.StyleChanged();
        if (child.panel != panel) child.SetPanel(panel);
        panel?.MarkDirty();
    }

    internal void RemoveChild(VisualElement child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.parent != this) throw new ArgumentException($"{child} is not a child of {this}.", nameof(child));
        _children.Remove(child);
        child.parent = null;
        child.SetPanel(null);
        child.StyleChanged();
        panel?.MarkDirty();
    }

    internal void ClearChildren()
    {
        while (_children.Count > 0) RemoveChild(_children[^1]);
    }

    internal void SetPanel(Panel? next)
    {
        if (panel == next) return;
        if (panel is not null)
        {
            OnDetachingFromPanel();
            panel.ElementDetached(this);
        }
        panel = next;
        StyleDirty = true;
        MeshDirty = true;
        if (next is not null)
        {
            if (_schedule is { Count: > 0 }) next.TrackScheduled(this);
            OnAttachedToPanel();
        }
        for (var i = 0; i < _children.Count; i++) _children[i].SetPanel(next);
    }
}
