namespace Engine.UI;

/// <summary>Tells layout groups the size an element prefers, or keeps it out of the layout.</summary>
public sealed class LayoutElement : Component
{
    private float _preferredWidth = -1;
    private float _preferredHeight = -1;
    private bool _ignoreLayout;

    /// <summary>Negative: no preference.</summary>
    public float PreferredWidth
    {
        get => _preferredWidth;
        set { _preferredWidth = value; UILayout.Invalidate(); }
    }

    /// <summary>Negative: no preference.</summary>
    public float PreferredHeight
    {
        get => _preferredHeight;
        set { _preferredHeight = value; UILayout.Invalidate(); }
    }

    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set { _ignoreLayout = value; UILayout.Invalidate(); }
    }
}
