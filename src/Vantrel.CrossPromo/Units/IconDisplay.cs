using System.Collections;
using System.Diagnostics;
using Engine;
using Engine.Assets;
using Engine.Web;

namespace Vantrel.CrossPromo;

/// <summary>
/// Loads an icon's picture file into a texture and, for a ".gif" file, decodes its frames on a worker thread and
/// cycles them. The routines run on the engine-loop host; the worker's frame list is read only after it finished.
/// </summary>
public sealed class IconDisplay : IDisposable
{
    public const int FrameRoom = 60;
    private const string GifExtension = ".gif";

    private readonly List<DisplayFrame> frames = new(FrameRoom);
    private readonly IEngineHostService host;
    private List<GifFrame>? images;
    private IEnumerator? cycling;
    private Texture2D? picture;
    private bool isDisposed;
    private int runningLoaders;

    public IconDisplay(IEngineHostService host, string id, string assetPath, Action<bool> shownCallback)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(assetPath);
        ArgumentNullException.ThrowIfNull(shownCallback);
        this.host = host;
        Id = id;
        AssetPath = assetPath;
        // Letter case counts: a ".GIF" file shows as a still picture only.
        if (assetPath.EndsWith(GifExtension, StringComparison.Ordinal))
            host.StartRoutine(Loader(LoadGif(StartCycling)));
        host.StartRoutine(Loader(LoadPicture(shownCallback)));
    }

    public string Id { get; }

    public string AssetPath { get; }

    /// <summary>The texture to draw now.</summary>
    public Texture2D? Tex { get; private set; }

    public bool IsReady => Tex is not null || frames.Count > 0;

    public IReadOnlyList<DisplayFrame> Frames => frames;

    /// <summary>Whether a load of the file is still running, also after <see cref="Dispose"/>.</summary>
    internal bool IsLoading => runningLoaders > 0;

    /// <summary>Stops the cycling and frees every texture; a load that finishes later frees its own.</summary>
    public void Dispose()
    {
        isDisposed = true;
        if (cycling is not null)
            host.StopRoutine(cycling);
        cycling = null;
        if (Tex is not null)
            EngineObject.Destroy(Tex);
        Tex = null;
        EngineObject.Destroy(picture);
        picture = null;
        foreach (var frame in frames)
        {
            if (frame.texture is not null)
                EngineObject.Destroy(frame.texture);
        }

        frames.Clear();
    }

    private static string FileUrl(string path) => "file://" + path;

    private IEnumerator Loader(IEnumerator load)
    {
        runningLoaders++;
        try
        {
            while (load.MoveNext())
                yield return load.Current;
        }
        finally
        {
            runningLoaders--;
        }
    }

    private IEnumerator LoadPicture(Action<bool> shownCallback)
    {
        var request = WebRequest.GetTexture(FileUrl(AssetPath));
        var operation = request.Send();
        while (!operation.IsDone)
            yield return null;
        var texture = request.Texture;
        if (isDisposed)
        {
            EngineObject.Destroy(texture);
            yield break;
        }

        picture = texture;
        Tex = texture;
        shownCallback(texture is not null);
    }

    private IEnumerator LoadGif(Action<bool> loaded)
    {
        var request = WebRequest.Get(FileUrl(AssetPath));
        var operation = request.Send();
        while (!operation.IsDone)
            yield return null;
        if (isDisposed || request.Data is not { } data)
            yield break;

        images = new List<GifFrame>(FrameRoom);
        var watch = Stopwatch.StartNew();
        var decoding = Task.Run(() => Decode(data, images));
        while (!decoding.IsCompleted)
            yield return null;
        watch.Stop();
        if (decoding.IsCompletedSuccessfully)
            Log.InfoFormat("Gif loaded in {0}ms.", watch.ElapsedMilliseconds);
        if (isDisposed)
        {
            images = null;
            yield break;
        }

        foreach (var image in images)
            frames.Add(new DisplayFrame(image.DelayMilliseconds, image.ToTexture(Id)));
        images.Clear();
        loaded(true);
    }

    // Yields the thread between frames; no awaits, so nothing of the decoding ever lands on a captured context.
    private static void Decode(byte[] data, List<GifFrame> into)
    {
        using var decoder = new GifDecoder(data);
        while (decoder.TryReadNextFrame(out var frame))
        {
            into.Add(frame);
            Thread.Yield();
        }
    }

    private void StartCycling(bool loaded)
    {
        if (!loaded || isDisposed)
            return;
        cycling = Cycle();
        host.StartRoutine(cycling);
    }

    private IEnumerator Cycle()
    {
        if (frames.Count == 0)
            yield break;
        var index = 0;
        var elapsed = 0f;
        var lastChange = 0f;
        while (true)
        {
            elapsed += Time.DeltaTime;
            if (elapsed - lastChange > frames[index].delayInMilliseconds / 1000f)
            {
                lastChange = elapsed;
                index = (index + 1) % frames.Count;
                Tex = frames[index].texture;
            }

            yield return null;
        }
    }
}
