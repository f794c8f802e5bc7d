using Engine;
using Engine.Logging;
using Engine.Storage;

namespace TestSupport;

/// <summary>
/// A fresh headless engine for one test: its own engine context, a stepped clock, a temporary data directory with
/// the store open in it, and a log capture. Dispose at the end of the test.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultDelta = 1f / 60f;

    /// <summary>Every test run draws its chance from this seed unless it sets its own.</summary>
    public const int DefaultSeed = 1;

    /// <summary>Where the wall clock of every test run starts; stepping moves it on.</summary>
    public static readonly DateTime DefaultWallClockStart = new(2030, 6, 1, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// How long in real time a test waits for an answer that hops through other threads: generous, as a loaded
    /// machine runs those threads late.
    /// </summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>
    /// The real time a wait bounded by game time may take at most, against a hang: reached only on a machine too
    /// slow to step out the game time in it, so it is generous.
    /// </summary>
    public static readonly TimeSpan RealTimeCeiling = TimeSpan.FromMinutes(10);

    /// <summary>The game time a self-describing wait allows when its caller names none.</summary>
    public const float DefaultWaitSeconds = 10f;

    private readonly Func<string, EngineOptions>? _options;
    private int _nextBuildIndex;
    private DateTime _wallClockStart = DefaultWallClockStart;
    private bool _killed;

    /// <summary>A host that starts the engine as <paramref name="options"/> says for its data directory (on its own clock), or as <see cref="Options"/> does.</summary>
    public HeadlessHost(Func<string, EngineOptions>? options = null)
    {
        _options = options;
        DataDirectory = Path.Combine(Path.GetTempPath(), "engine-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Logs = Start();
    }

    public SteppedClock Clock { get; } = new();

    public string DataDirectory { get; }

    /// <summary>
    /// What the host starts the engine with: its data directory and clock, headless, no log file, and the store
    /// opened on first use (most tests never touch it).
    /// </summary>
    public EngineOptions Options => new()
    {
        DataDirectory = DataDirectory,
        IsBatchMode = true,
        Clock = Clock,
        WriteLogFile = false,
        OpenStoreAtStart = false,
        Seed = DefaultSeed,
        WallClockStart = _wallClockStart,
    };

    /// <summary>The lines of the current run.</summary>
    public LogCapture Logs { get; private set; }

    /// <summary>
    /// Drops this run for a fresh engine on the same data directory and clock, as the next start of the app would;
    /// the wall clock carries on from where it was.
    /// </summary>
    public void Restart()
    {
        if (!_killed)
        {
            _wallClockStart = Time.UtcNow;
            Logs.Dispose();
        }
        _killed = false;
        _nextBuildIndex = 0;
        Logs = Start();
    }

    /// <summary>
    /// Ends the run the way a killed process ends: no quit, pause, disable or destroy hook runs and nothing is
    /// saved beyond what was saved; <see cref="Restart"/> then starts the app again on the same data directory.
    /// </summary>
    public void Kill()
    {
        _wallClockStart = Time.UtcNow;
        Prefs.Abandon();
        Logs.Dispose();
        EngineLoop.Reset(Clock);
        _killed = true;
    }

    /// <summary>Registers a scene under the next free build index and returns its definition.</summary>
    public SceneDefinition Register(string name, Action<Scene> builder)
    {
        var definition = new SceneDefinition(name, _nextBuildIndex++, builder);
        SceneManager.Register(definition);
        return definition;
    }

    /// <summary>Loads a scene now: its creation and enable hooks have run on return, its start hooks run at the next step.</summary>
    public Scene Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        SceneManager.LoadScene(name, mode);
        SceneManager.ProcessQueuedNow();
        return SceneManager.GetSceneByName(name) ?? throw new InvalidOperationException($"Scene '{name}' did not load.");
    }

    public void Step(int frames = 1, float deltaSeconds = DefaultDelta)
    {
        for (var i = 0; i < frames; i++) EngineLoop.Step(deltaSeconds);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds, float deltaSeconds = DefaultDelta) => Step(StepWait.FramesIn(seconds, deltaSeconds), deltaSeconds);

    /// <summary>
    /// Steps until <paramref name="condition"/> holds within <paramref name="gameSeconds"/> of game time (and
    /// <see cref="RealTimeCeiling"/>), running <paramref name="afterFrame"/> after each frame; otherwise fails with
    /// <paramref name="what"/> it waited for, how long, and what <paramref name="seen"/> reports.
    /// </summary>
    public void WaitUntil(string what, Func<bool> condition, float gameSeconds = DefaultWaitSeconds, Func<string>? seen = null, Action? afterFrame = null, float deltaSeconds = DefaultDelta) =>
        StepWait.Run(condition, afterFrame, deltaSeconds, StepWait.FramesIn(gameSeconds, deltaSeconds), TimeSpan.Zero, RealTimeCeiling).ThrowUnlessReached(what, seen);

    /// <summary>
    /// Steps <paramref name="gameSeconds"/> of game time for a test that asserts something does not happen in that
    /// span; fails as soon as <paramref name="happened"/> holds, naming <paramref name="what"/> and when.
    /// </summary>
    public void StepSecondsWithout(string what, Func<bool> happened, float gameSeconds, Func<string>? seen = null, Action? afterFrame = null, float deltaSeconds = DefaultDelta) =>
        StepWait.Run(happened, afterFrame, deltaSeconds, StepWait.FramesIn(gameSeconds, deltaSeconds), TimeSpan.Zero, RealTimeCeiling).ThrowIfReached(what, seen);

    /// <summary>
    /// Steps until <paramref name="condition"/> holds where it takes answers from other threads or processes as well
    /// as game time, running <paramref name="afterFrame"/> after each frame: the wait gives up only once both
    /// <paramref name="gameSeconds"/> of game time and <see cref="Patience"/> of real time have passed (or at
    /// <see cref="RealTimeCeiling"/>), so neither a slow frame nor a late thread fails it. It fails with
    /// <paramref name="what"/> it waited for, how long, and what <paramref name="seen"/> reports.
    /// </summary>
    public void WaitForAnswer(string what, Func<bool> condition, Func<string>? seen = null, Action? afterFrame = null, float gameSeconds = DefaultWaitSeconds, float deltaSeconds = DefaultDelta) =>
        StepWait.Run(condition, afterFrame, deltaSeconds, StepWait.FramesIn(gameSeconds, deltaSeconds), Patience, RealTimeCeiling).ThrowUnlessReached(what, seen);

    /// <summary>
    /// Waits as <see cref="WaitForAnswer"/> does, but steps no faster than real time: for waits that race a time-out on
    /// the engine clock against real input and output (a download from a loopback server on a loaded machine).
    /// </summary>
    public void WaitForAnswerAtRealPace(string what, Func<bool> condition, Func<string>? seen = null, Action? afterFrame = null)
    {
        var frame = TimeSpan.FromSeconds(DefaultDelta);
        WaitForAnswer(what, condition, seen, () =>
        {
            afterFrame?.Invoke();
            Thread.Sleep(frame);
        });
    }

    /// <summary>The last lines of the current run's log, for a wait's failure to show what the run was doing.</summary>
    public string LogTail(int lines = 30) =>
        "the log ending" + Environment.NewLine + string.Join(Environment.NewLine, Logs.Messages.TakeLast(lines));

    private LogCapture Start()
    {
        var custom = _options?.Invoke(DataDirectory);
        EngineLoop.Start(custom is null ? Options : custom with { Clock = Clock, Seed = custom.Seed ?? DefaultSeed, WallClockStart = custom.WallClockStart ?? _wallClockStart });
        Debug.TerminalOutput = false;
        return new LogCapture();
    }

    public void Dispose()
    {
        Logs.Dispose();
        EngineLoop.Reset();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // Something still holds a file open; the temp directory is cleaned by the system.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
