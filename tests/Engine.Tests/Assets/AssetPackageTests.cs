/*
 * Exercises AssetPackage on small zip files built in memory: loading, lookup by name and type,
 * refusal of bad input, and unloading. StandardEntries supplies the contents, Zip packs them and
 * WritePackage puts them in the host's data directory. Asynchronous loads work on another thread
 * but complete on the main one, so those tests call WaitUntil, which steps frames until the
 * operation is done. Loaded packages are found through a shared registry by name, which is why a
 * second package of the same name is refused until the first is unloaded.
 */
using System.Collections;
using System.IO.Compression;
using System.Text;
using Engine.Assets;
using Engine.Logging;
using Engine.Threading;
using TestSupport;

namespace Engine.Tests.Assets;

public sealed class AssetPackageTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void LoadsOffTheMainThreadAndCompletesOnItWithProgress()
    {
        var path = WritePackage("icons.zip", StandardEntries());
        var progress = new List<float>();
        var completedOnMain = false;
        var operation = AssetPackage.LoadFromFileAsync(path);
        operation.Completed += op => completedOnMain = MainThread.IsMainThread && op.IsDone && op.Progress == 1f;

        // This holds however fast the worker is only if completion waits for a frame on the main
        // thread, and none has been stepped yet.
        Assert.False(operation.IsDone);
        WaitUntil("the load to end", () =>
        {
            progress.Add(operation.Progress);
            return operation.IsDone;
        }, () => $"progress {operation.Progress}");

        Assert.True(completedOnMain);
        Assert.Null(operation.Error);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        // Comparing the list with its sorted self proves that progress never went back.
        Assert.Equal(progress.Order(), progress);
        var package = operation.Package!;
        Assert.Equal("icons.zip", package.Name);
        Assert.Same(package, AssetPackage.FindLoaded("icons"));
        // Names keep the archive's order, and the folder entry "anim/" is left out although it
        // counts towards progress.
        Assert.Equal(["coin.png", "texts/welcome.txt", "data/blob.bin", "anim/spin.gif"], package.GetAllAssetNames());
    }

    [Fact]
    public void ProgressFollowsTheEntriesRead()
    {
        var reported = new List<float>();

        // Reading directly with a callback catches each report, where sampling once per frame
        // could miss some.
        var result = AssetPackage.Read(new MemoryStream(Zip(StandardEntries())), reported.Add);

        Assert.Null(result.Error);
        Assert.Equal(5, reported.Count); // one per entry, the folder entry included
        Assert.Equal(reported.Order(), reported);
        Assert.True(reported[0] > 0f && reported[0] < 1f);
        Assert.Equal(1f, reported[^1]);
    }

    [Theory]
    [InlineData("coin.png")]
    [InlineData("coin")]
    [InlineData("COIN")]
    public void TextureIsFoundWithOrWithoutItsExtensionAndMadeOnce(string name)
    {
        var package = AssetPackage.LoadFromFile(WritePackage("icons.zip", StandardEntries()))!;

        var texture = package.LoadAsset<Texture2D>(name);

        Assert.NotNull(texture);
        Assert.Equal(("coin", 3, 2), (texture.Name, texture.Width, texture.Height));
        // A different spelling must give the same instance, so a texture belongs to its entry and
        // not to the name it was asked by.
        Assert.Same(texture, package.LoadAsset<Texture2D>("coin.png"));
    }

    [Fact]
    public void TextBytesAndAnimationsLoadByTheirNames()
    {
        var package = AssetPackage.LoadFromFile(WritePackage("icons.zip", StandardEntries()))!;

        // The entry starts with a UTF-8 byte order mark, which must not show up in the text.
        Assert.Equal("Welcome to the island!", package.LoadAsset<string>("welcome"));
        Assert.Equal("Welcome to the island!", package.LoadAsset<string>("texts/welcome.txt"));
        var bytes = package.LoadAsset<byte[]>("data/blob")!;
        Assert.Equal([1, 2, 3], bytes);
        // Changing the returned array must not reach the package: the next load still gives 1, 2,
        // 3.
        bytes[0] = 99;
        Assert.Equal([1, 2, 3], package.LoadAsset<byte[]>("blob.bin"));
        Assert.Equal(2, package.LoadAsset<AnimatedTexture>("spin")!.FrameCount);
        Assert.Null(package.LoadAsset<Texture2D>("nothing"));
        // An entry of the wrong kind gives null and a warning that names it, while a type the
        // package cannot produce at all throws, as the last line checks.
        Assert.Null(package.LoadAsset<Texture2D>("welcome"));
        Assert.True(_host.Logs.Contains(LogType.Warning, "texts/welcome.txt"));
        Assert.Throws<NotSupportedException>(() => package.LoadAsset<Color[]>("coin"));
    }

    /// <summary>
    /// The cases cover a plain climb, one that goes down one folder and up two, backslashes, a
    /// rooted path and a drive letter.
    /// </summary>
    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("safe/../../escape.txt")]
    [InlineData("..\\escape.txt")]
    [InlineData("/etc/escape.txt")]
    [InlineData("C:/escape.txt")]
    public void EntriesThatClimbOutAreRefusedAndTheRestLoads(string climbing)
    {
        var entries = StandardEntries();
        // Put first, so the good entries have to load after the refusal.
        entries.Insert(0, (climbing, "x"u8.ToArray()));
        var operation = AssetPackage.LoadFromMemoryAsync(Zip(entries), "mixed");

        WaitUntil("the load to end", () => operation.IsDone, () => $"progress {operation.Progress}");

        var package = operation.Package!;
        Assert.DoesNotContain(package.GetAllAssetNames(), n => n.Contains("escape"));
        Assert.Null(package.LoadAsset<byte[]>("escape"));
        Assert.NotNull(package.LoadAsset<Texture2D>("coin"));
        Assert.True(_host.Logs.Contains(LogType.Warning, climbing));
    }

    [Fact]
    public void BytesThatAreNoZipFailWithAReason()
    {
        var operation = AssetPackage.LoadFromMemoryAsync(Encoding.UTF8.GetBytes("not a zip at all"), "broken");
        string? completedError = null;
        // Subscribing after the load has started misses nothing, because completion is delivered
        // in a later frame.
        operation.Completed += op => completedError = op.Error;

        WaitUntil("the load to end", () => operation.IsDone, () => $"progress {operation.Progress}");

        Assert.Null(operation.Package);
        Assert.Contains("not a readable zip", completedError);
        Assert.Empty(AssetPackage.GetAllLoaded());
        Assert.Null(AssetPackage.LoadFromFile(Path.Combine(_host.DataDirectory, "absent.zip")));
        // One error comes from the broken bytes and one from the absent file, whose synchronous
        // load returned null instead of throwing.
        Assert.Equal(2, _host.Logs.Count(LogType.Error));
    }

    [Fact]
    public void PackageOfALoadedNameIsRefusedUntilTheFirstIsUnloaded()
    {
        var path = WritePackage("icons.zip", StandardEntries());
        var first = AssetPackage.LoadFromFile(path)!;

        var second = AssetPackage.LoadFromFileAsync(path);
        WaitUntil("the second load to end", () => second.IsDone, () => $"progress {second.Progress}");
        Assert.Null(second.Package);
        Assert.Contains("already loaded", second.Error);

        // Even when the loaded objects are kept, unloading must free the name for the next load.
        first.Unload(unloadAllLoadedObjects: false);
        Assert.NotNull(AssetPackage.LoadFromFile(path));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnloadDestroysLoadedTexturesOnlyWhenAsked(bool unloadAllLoadedObjects)
    {
        var package = AssetPackage.LoadFromFile(WritePackage("icons.zip", StandardEntries()))!;
        var texture = package.LoadAsset<Texture2D>("coin")!;

        package.Unload(unloadAllLoadedObjects);
        // A frame passes before the checks so that destruction put off to the frame can take
        // effect.
        _host.Step();

        Assert.False(package.IsLoaded);
        Assert.Null(AssetPackage.FindLoaded("icons"));
        Assert.Equal(!unloadAllLoadedObjects, EngineObject.IsAlive(texture));
        // Loading from an unloaded package gives null and logs an error, even for a texture that
        // is still alive.
        Assert.Null(package.LoadAsset<Texture2D>("coin"));
        Assert.True(_host.Logs.Contains(LogType.Error, "was unloaded"));
    }

    [Fact]
    public void RoutineCanWaitForTheLoad()
    {
        var path = WritePackage("icons.zip", StandardEntries());
        var holder = new GameObject("loader").AddComponent<LoaderBehaviour>();
        // Path is set after AddComponent, which works because Start runs only once frames are
        // stepped.
        holder.Path = path;

        WaitUntil("the routine to read the text", () => holder.Text is not null);

        Assert.Equal("Welcome to the island!", holder.Text);
    }

    /// <summary>
    /// Several tests rely on these exact five entries: the folder entry makes five progress reports
    /// but four names, and the text carries a byte order mark to be stripped.
    /// </summary>
    private static List<(string Name, byte[] Data)> StandardEntries() =>
    [
        ("coin.png", TestImages.SixColourPng().Png),
        ("texts/welcome.txt", [0xEF, 0xBB, 0xBF, .. "Welcome to the island!"u8.ToArray()]),
        ("data/blob.bin", [1, 2, 3]),
        ("anim/", []),
        ("anim/spin.gif", TestImages.TwoFrameGif()),
    ];

    private static byte[] Zip(IEnumerable<(string Name, byte[] Data)> entries)
    {
        using var output = new MemoryStream();
        // The archive writes its central directory on disposal, so this block must end before
        // ToArray. leaveOpen keeps the memory stream usable after that.
        using (var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries)
            {
                // Disposed on each pass, because in create mode the next entry cannot be opened
                // while this one is still being written.
                using var stream = archive.CreateEntry(name).Open();
                stream.Write(data);
            }
        }
        return output.ToArray();
    }

    /// <summary>
    /// The file name matters beyond the disk, since the package is registered and found by it.
    /// </summary>
    private string WritePackage(string fileName, IEnumerable<(string Name, byte[] Data)> entries)
    {
        var path = Path.Combine(_host.DataDirectory, fileName);
        File.WriteAllBytes(path, Zip(entries));
        return path;
    }

    /// <summary>Steps frames until the condition holds, giving the worker thread real time in between.</summary>
    private void WaitUntil(string what, Func<bool> condition, Func<string>? seen = null) =>
        _host.WaitForAnswer(what, condition, seen, afterFrame: () => Thread.Sleep(1));

    private sealed class LoaderBehaviour : Behaviour
    {
        public string Path { get; set; } = "";

        public string? Text { get; private set; }

        protected internal override void Start() => StartRoutine(Load());

        private IEnumerator Load()
        {
            var operation = AssetPackage.LoadFromFileAsync(Path);
            // The routine resumes only when the operation is done, so Package can be read on the
            // next line. A failed load would leave it null.
            yield return operation;
            Text = operation.Package!.LoadAsset<string>("welcome");
        }
    }
}
