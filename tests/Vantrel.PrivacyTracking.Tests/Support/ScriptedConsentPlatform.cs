using Engine.Android;

namespace Vantrel.Tests.Support;

/// <summary>
/// The consent platform's Android class scripted for a test: records the show and reinitialise calls with their
/// arguments and answers each show request, from another thread as the platform does, with what the test gives.
/// </summary>
internal sealed class ScriptedConsentPlatform
{
    public const string ClassName = "com.vantrel.privacy.usercentrics.CoreUsercentrics";

    private readonly Lock gate = new();
    private readonly List<(string Method, object?[] Args)> calls = [];

    /// <param name="answer">Given the method and its arguments, the listener method and text to answer with; null leaves the request pending.</param>
    public ScriptedConsentPlatform(Func<string, (string Method, string? Text)?> answer)
    {
        var instance = new AndroidSimulatedInstance(ClassName);
        foreach (var method in (string[])["showFirstLayerIfNeeded", "showSecondLayer"])
        {
            instance.On(method, args =>
            {
                lock (gate) calls.Add((method, args));
                Listener = (AndroidJavaProxy)args[0]!;
                if (answer(method) is { } reply)
                    Answer(reply.Method, reply.Text);
                return null;
            });
        }

        instance.On("reinitialize", args =>
        {
            lock (gate) calls.Add(("reinitialize", args));
            return null;
        });
        AndroidClassRegistry.Register(new AndroidSimulatedClass(ClassName).OnStatic("getInstance", _ => instance));
    }

    public AndroidJavaProxy? Listener { get; private set; }

    public IReadOnlyList<(string Method, object?[] Args)> Calls
    {
        get
        {
            lock (gate) return calls.ToArray();
        }
    }

    public static string Reply(params (string TemplateId, bool Status)[] consents) =>
        "{\"consents\":[" + string.Join(',', consents.Select(c => $"{{\"templateId\":\"{c.TemplateId}\",\"status\":{(c.Status ? "true" : "false")}}}"))
        + "],\"shouldCollectConsent\":false}";

    /// <summary>Answers the latest request through its listener from a thread of the platform's own.</summary>
    public void Answer(string method, string? text)
    {
        var listener = Listener ?? throw new InvalidOperationException("No request was made.");
        // A thread of its own: a task waited on could run inline on the main thread.
        var platformThread = new Thread(() => listener.Invoke(method, text));
        platformThread.Start();
        platformThread.Join();
    }
}
