using Engine;
using Engine.App;
using Engine.Logging;

namespace TestSupport;

/// <summary>
/// A fresh headless engine for one test: reset state, a stepped clock, a temporary data directory and a log
/// capture. Dispose at the end of the test.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultDelta = 1f / 60f;

    private readonly bool _terminalOutput;
    private int _nextBuildIndex;

    public HeadlessHost(bool configureApplication = true)
    {
        EngineLoop.Reset(Clock);
        _terminalOutput = Debug.TerminalOutput;
        Debug.TerminalOutput = false;
        DataDirectory = Path.Combine(Path.GetTempPath(), "engine-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        if (configureApplication) Application.Configure(DataDirectory, isBatchMode: true, writeLogFile: false);
        Logs = new LogCapture();
        EngineLoop.Boot(Clock);
    }

    public SteppedClock Clock { get; } = new();

    public string DataDirectory { get; }

    public LogCapture Logs { get; }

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

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float deltaSeconds = DefaultDelta)
    {
        var frames = (int)Math.Ceiling(seconds / deltaSeconds - 1e-4);
        Step(frames, deltaSeconds);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false when it still fails after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, float deltaSeconds = DefaultDelta)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            EngineLoop.Step(deltaSeconds);
        }
        return condition();
    }

    public void Dispose()
    {
        Logs.Dispose();
        EngineLoop.Reset();
        Debug.TerminalOutput = _terminalOutput;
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
