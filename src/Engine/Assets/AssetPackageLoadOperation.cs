namespace Engine.Assets;

/// <summary>
/// An asset package being read on a worker thread. <see cref="Completed"/> is raised on the main thread; a routine
/// can wait for it with <c>yield return</c>.
/// </summary>
public sealed class AssetPackageLoadOperation : CustomYieldInstruction
{
    private Action<AssetPackageLoadOperation>? _completed;
    private float _progress;

    internal AssetPackageLoadOperation(string packageName)
    {
        PackageName = packageName;
    }

    public string PackageName { get; }

    /// <summary>0..1: the share of the package read so far; 1 once done.</summary>
    public float Progress => Volatile.Read(ref _progress);

    public bool IsDone { get; private set; }

    /// <summary>The loaded package, or null while loading and when the load failed.</summary>
    public AssetPackage? Package { get; private set; }

    /// <summary>Why the load failed; null on success.</summary>
    public string? Error { get; private set; }

    public override bool KeepWaiting => !IsDone;

    /// <summary>Raised on the main thread when the load is done; a handler added afterwards is called at once.</summary>
    public event Action<AssetPackageLoadOperation>? Completed
    {
        add
        {
            if (value is null) return;
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void ReportProgress(float progress) => Volatile.Write(ref _progress, Math.Clamp(progress, 0f, 1f));

    internal void Complete(AssetPackage? package, string? error)
    {
        Package = package;
        Error = error;
        Volatile.Write(ref _progress, 1f);
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
