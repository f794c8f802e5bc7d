using System.Diagnostics.CodeAnalysis;

namespace Resort.Game.Content.Catalogue;

/// <summary>
/// Every asset of the game by kind and name. Data files add their assets and resolve the names they refer to;
/// a name that resolves to nothing is noted with the file and field it came from, and all of them are reported at once.
/// </summary>
public sealed class ContentCatalogue
{
    private readonly Dictionary<Type, Dictionary<string, object>> _assets = new();
    private readonly List<ContentProblem> _problems = new();

    public IReadOnlyList<ContentProblem> Problems => _problems;

    public void Add<T>(string name, T asset, string file) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(asset);
        if (!Of<T>().TryAdd(name, asset)) _problems.Add(new ContentProblem(file, "name", name, KindOf<T>(), "gives a second"));
    }

    public bool TryGet<T>(string name, [NotNullWhen(true)] out T? asset) where T : class
    {
        asset = null;
        if (name is null || !_assets.TryGetValue(typeof(T), out var named) || !named.TryGetValue(name, out var found)) return false;
        asset = (T)found;
        return true;
    }

    public T Get<T>(string name) where T : class =>
        TryGet<T>(name, out var asset) ? asset : throw new KeyNotFoundException($"There is no {KindOf<T>()} named {name}.");

    /// <summary>Every asset of one kind, in the order they were added.</summary>
    public IReadOnlyList<T> All<T>() where T : class =>
        _assets.TryGetValue(typeof(T), out var named) ? named.Values.Cast<T>().ToArray() : [];

    /// <summary>The asset a data file names, or none with the miss noted against <paramref name="file"/> and <paramref name="field"/>.</summary>
    public T? Resolve<T>(string? name, string file, string field) where T : class
    {
        if (TryGet<T>(name ?? "", out var asset)) return asset;
        _problems.Add(new ContentProblem(file, field, name ?? "", KindOf<T>()));
        return null;
    }

    /// <summary>Notes a problem a data file's own checks found.</summary>
    public void Report(ContentProblem problem) => _problems.Add(problem);

    public void ThrowIfProblems()
    {
        if (_problems.Count > 0) throw new ContentException(_problems.ToArray());
    }

    private Dictionary<string, object> Of<T>()
    {
        if (!_assets.TryGetValue(typeof(T), out var named))
        {
            named = new Dictionary<string, object>(StringComparer.Ordinal);
            _assets[typeof(T)] = named;
        }
        return named;
    }

    private static string KindOf<T>() => typeof(T).Name;
}
