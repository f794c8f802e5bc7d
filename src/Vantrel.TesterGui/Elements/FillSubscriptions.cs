namespace Vantrel.TesterGUI;

/// <summary>
/// What one fill of a panel subscribed to outside the overlay, with the way to let go of it. A fill's subscriptions
/// end when its showing ends (the factory's <see cref="IElementFactory.Destroyed"/>) or when the panel is filled
/// again, so that notifications never pile up and no handler of an earlier fill runs.
/// </summary>
public sealed class FillSubscriptions
{
    private readonly List<Action> _releases = [];
    private readonly List<FillSubscriptions> _children = [];
    private FillSubscriptions? _parent;

    /// <summary>True once the fill's showing ended or a newer fill replaced it.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Ends <paramref name="previous"/> and starts the subscriptions of a fill into <paramref name="factory"/>.</summary>
    public static FillSubscriptions Renew(FillSubscriptions? previous, IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        previous?.Release();
        var fill = new FillSubscriptions();
        factory.Destroyed += fill.Release;
        return fill;
    }

    /// <summary>
    /// Ends <paramref name="previous"/> and starts the subscriptions of a section drawn again within this fill; the
    /// section's end with this fill's.
    /// </summary>
    public FillSubscriptions Renew(FillSubscriptions? previous)
    {
        previous?.Release();
        var section = new FillSubscriptions { _parent = this };
        if (IsReleased)
            section.Release();
        else
            _children.Add(section);
        return section;
    }

    /// <summary>Subscribes now and remembers how to unsubscribe; after the release it does nothing.</summary>
    public void Add(Action subscribe, Action unsubscribe)
    {
        ArgumentNullException.ThrowIfNull(subscribe);
        ArgumentNullException.ThrowIfNull(unsubscribe);
        if (IsReleased)
            return;
        subscribe();
        _releases.Add(unsubscribe);
    }

    /// <summary>The handler, silenced once this fill is released (for callbacks that cannot be taken back).</summary>
    public Action Guard(Action handler) => () =>
    {
        if (!IsReleased)
            handler();
    };

    /// <inheritdoc cref="Guard(Action)"/>
    public Action<T> Guard<T>(Action<T> handler) => value =>
    {
        if (!IsReleased)
            handler(value);
    };

    public void Release()
    {
        if (IsReleased)
            return;
        IsReleased = true;
        _parent?._children.Remove(this);
        _parent = null;
        foreach (var section in _children.ToArray())
            section.Release();
        foreach (var release in _releases)
            release();
        _releases.Clear();
    }
}
