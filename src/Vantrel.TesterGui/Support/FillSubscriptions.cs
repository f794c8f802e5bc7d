namespace Vantrel.TesterGUI;

/// <summary>
/// The handlers one fill of a panel subscribed. Starting the next fill releases the earlier ones, and so does the
/// end of the showing the fill belongs to (its factory's <see cref="IElementFactory.Destroyed"/>), so no handler
/// of an earlier fill runs again.
/// </summary>
internal sealed class FillSubscriptions
{
    private List<Action> _current = [];

    /// <summary>Releases what the earlier fill subscribed and ties the next subscriptions to this factory's showing.</summary>
    public void Begin(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        Release();
        var releases = new List<Action>();
        _current = releases;
        factory.Destroyed += () => ReleaseAll(releases);
    }

    /// <summary>Runs <paramref name="subscribe"/> now and <paramref name="unsubscribe"/> when the fill ends.</summary>
    public void Add(Action subscribe, Action unsubscribe)
    {
        ArgumentNullException.ThrowIfNull(subscribe);
        ArgumentNullException.ThrowIfNull(unsubscribe);
        subscribe();
        _current.Add(unsubscribe);
    }

    public void Release() => ReleaseAll(_current);

    private static void ReleaseAll(List<Action> releases)
    {
        var pending = releases.ToArray();
        releases.Clear();
        foreach (var release in pending)
            release();
    }
}
