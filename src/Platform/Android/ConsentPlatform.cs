/*
 * Answers the app's consent requests, from stored choices, from a preset or by showing a
 * ConsentLayerView. A Java call enters through Request, which moves to the main thread and runs
 * Begin; Begin answers at once, opens a view, or queues the request if another is in progress. A
 * decision passes through Decided, which saves it, removes the view, restores time, answers the
 * listener and calls Finish to start the next request. The current request, the queue and the
 * saved time scale have no lock, which is why Begin is kept on the main thread.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Android;
using Engine.Logging;
using Engine.Threading;
using Platform.Device;

namespace Platform.Android;

/// <summary>
/// "com.vantrel.privacy.usercentrics.CoreUsercentrics": shows its layers over the game and keeps the player's
/// choices in "consent-choices.json". Each show request is answered exactly once, on the platform thread,
/// with the decision for every template; a request made while a layer is up waits for it. The profile's
/// preset answers without showing anything.
/// </summary>
public sealed class ConsentPlatform
{
    public const string ClassName = "com.vantrel.privacy.usercentrics.CoreUsercentrics";
    public const string ListenerInterface = "com.vantrel.privacy.usercentrics.unityproxy.UnityProxyListener";

    /// <summary>The services the platform asks about, in the order of its answers.</summary>
    public static readonly IReadOnlyList<string> TemplateIds = ["26sOwftuU84L-S", "GqhZxB-iiydzEk", "bag1TBM_v", "7vbfyR455"];

    private readonly SimulatedDevice _device;
    private readonly AndroidSimulatedInstance _instance;
    private readonly Queue<ShowRequest> _waiting = new();
    /// <summary>
    /// The request being served; while it is set, Begin queues newcomers. Finish and Close clear
    /// it.
    /// </summary>
    private ShowRequest? _current;
    /// <summary>
    /// The time scale to put back after a pause; null when this class has not paused the game.
    /// </summary>
    private float? _pausedTimeScale;

    internal ConsentPlatform(SimulatedDevice device)
    {
        _device = device;
        ChoicesPath = device.PathOf(DeviceFiles.ConsentChoices);
        // One instance is built here and getInstance returns it on every call, so all callers
        // share the same queue and counters.
        _instance = new AndroidSimulatedInstance(ClassName)
            .On("showFirstLayerIfNeeded", [ListenerInterface, JavaSignature.Boolean, JavaSignature.Int, JavaSignature.Boolean], args =>
                Request(new ShowRequest(ConsentLayer.First, JavaArguments.Listener(args, 0, ListenerInterface), (bool)args[1]!, (int)args[2]!, (bool)args[3]!)))
            .On("showSecondLayer", [ListenerInterface, JavaSignature.Boolean], args =>
                Request(new ShowRequest(ConsentLayer.Second, JavaArguments.Listener(args, 0, ListenerInterface), (bool)args[1]!, 0, Force: true)))
            .On("reinitialize", [JavaSignature.String], args => Reinitialize((string?)args[0]));
    }

    public string ChoicesPath { get; }

    /// <summary>The layer on the screen now; null when none is.</summary>
    public ConsentLayerView? OpenView { get; private set; }

    public int WaitingRequests => _waiting.Count;

    public int ReinitializeCount { get; private set; }

    public string? LastRuleSetId { get; private set; }

    /// <summary>The stored choices; null while the player has made none.</summary>
    public ConsentChoices? StoredChoices
    {
        // Reads the file on each access, so take the value once and reuse it. A missing file and a
        // file with no consents both give null.
        get
        {
            if (!File.Exists(ChoicesPath)) return null;
            // A damaged file is replaced by an empty one: no choice is stored, so the player is asked again.
            var stored = JsonDataFile.Load(ChoicesPath, () => new ConsentChoices(), PlatformFileTypes.Files.ConsentChoices, writeWhenMissing: false);
            return stored.Consents.Count == 0 ? null : stored;
        }
    }

    internal AndroidSimulatedClass BuildClass() => new AndroidSimulatedClass(ClassName).OnStatic("getInstance", [], _ => _instance);

    /// <summary>Takes the layer away without an answer, as when the device goes away.</summary>
    internal void Close()
    {
        // The view goes and time is restored before the requests are dropped. Requests still in
        // the queue are discarded too, and their listeners are not called.
        OpenView?.Close();
        OpenView = null;
        RestoreTime();
        _waiting.Clear();
        _current = null;
    }

    private object? Request(ShowRequest request)
    {
        // On the main thread the layer may be up before this returns; from another thread Begin is
        // posted there. Either way the Java call returns null, and the result comes later through
        // the listener.
        if (MainThread.IsMainThread) Begin(request);
        else _device.Timers.OnMain(0, () => Begin(request));
        return null;
    }

    private void Begin(ShowRequest request)
    {
        if (_current is not null)
        {
            _waiting.Enqueue(request);
            return;
        }
        _current = request;
        // The app's integer is checked before it is used as a layout: 5 gets ResponseFailed and
        // shows nothing. Second-layer requests carry 0, which is defined, so they pass.
        if (!Enum.IsDefined((ConsentPopupLayout)request.PopupLayout))
        {
            Answer(request, listener => listener.Invoke("ResponseFailed", $"Unknown popup layout {request.PopupLayout}."));
            Finish();
            return;
        }
        // Read before anything is saved, since the branches below need to know whether a choice
        // existed before this request.
        var stored = StoredChoices;
        // A first layer that is not forced is skipped once choices exist, and they are sent back
        // with shouldCollect false. The second layer always goes on, as it is how choices are
        // changed.
        if (request.Layer == ConsentLayer.First && stored is not null && !request.Force)
        {
            AnswerChoices(request, stored.Consents, shouldCollect: false);
            Finish();
            return;
        }
        if (_device.Profile.PresetConsent is { } preset)
        {
            // A preset stands in for the player, but a second-layer request keeps choices already
            // stored. The result is saved like a real decision, so the next unforced first layer
            // is answered from the file.
            var choices = request.Layer == ConsentLayer.Second && stored is not null ? stored.Consents : preset;
            Decided(request, Complete(choices), stored is null);
            return;
        }
        if (request.ShouldPause)
        {
            // Remembers the scale only if none is held, so that a scale of 0 set by this pause
            // cannot replace the real one. A game at 1 goes to 0 and returns to 1 in RestoreTime.
            _pausedTimeScale ??= Time.TimeScale;
            Time.TimeScale = 0;
        }
        // True only for a first layer shown to a player with no stored choices; a forced repeat
        // over existing choices reports false.
        var shouldCollect = stored is null && request.Layer == ConsentLayer.First;
        OpenView = new ConsentLayerView(request.Layer, (ConsentPopupLayout)request.PopupLayout, stored?.Consents ?? [],
            choices => Decided(request, choices, shouldCollect));
    }

    private void Decided(ShowRequest request, Dictionary<string, bool> choices, bool shouldCollect)
    {
        // A failed write is logged and the decision is still answered, so the app is not left
        // waiting. The file then does not hold this decision, and a later request works from
        // whatever it does hold.
        try
        {
            JsonDataFile.Save(ChoicesPath, new ConsentChoices { Consents = choices, UpdatedUtc = _device.Clock.UtcNow }, PlatformFileTypes.Files.ConsentChoices);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The consent choices could not be stored: {e.Message}");
        }
        // View and time are put back before Finish, because Finish may begin the next request,
        // which sets both again for its own layer.
        OpenView?.Close();
        OpenView = null;
        RestoreTime();
        AnswerChoices(request, choices, shouldCollect && request.Layer == ConsentLayer.First);
        Finish();
    }

    private void Finish()
    {
        // Must be cleared before Begin, which would otherwise put the request back in the queue.
        // Begin may answer at once and call Finish again, so the queue drains until a request
        // opens a layer or none is left.
        _current = null;
        if (_waiting.TryDequeue(out var next)) Begin(next);
    }

    private void RestoreTime()
    {
        // Does nothing when no pause is held, so Decided and Close can both call it
        // unconditionally.
        if (_pausedTimeScale is not { } scale) return;
        _pausedTimeScale = null;
        Time.TimeScale = scale;
    }

    private void AnswerChoices(ShowRequest request, IReadOnlyDictionary<string, bool> choices, bool shouldCollect)
    {
        // This profile setting sends null in place of the consent list, while shouldCollectConsent
        // keeps its real value. The choices have been stored as usual.
        if (_device.Profile.NullConsentList)
        {
            Answer(request, listener => listener.Invoke("ResponseReceived", "{\"consents\":null,\"shouldCollectConsent\":" + (shouldCollect ? "true" : "false") + "}"));
            return;
        }

        var consents = new JsonArray();
        // Goes by TemplateIds rather than by the dictionary, so the order is fixed and a template
        // without a choice is reported as false.
        foreach (var id in TemplateIds)
            consents.Add(new JsonObject { ["templateId"] = id, ["status"] = choices.GetValueOrDefault(id) });
        var reply = new JsonObject { ["consents"] = consents, ["shouldCollectConsent"] = shouldCollect }.ToJsonString();
        Answer(request, listener => listener.Invoke("ResponseReceived", reply));
    }

    /// <summary>
    /// The listener runs on a worker, not inside the caller's code, so a slow or throwing listener
    /// does not hold up Finish.
    /// </summary>
    private void Answer(ShowRequest request, Action<AndroidJavaProxy> answer) => _device.Timers.OnWorker(0, () => answer(request.Listener));

    /// <summary>
    /// Fits a partial set to the known templates: missing ones become false and unknown ids are
    /// dropped.
    /// </summary>
    private static Dictionary<string, bool> Complete(IReadOnlyDictionary<string, bool> choices) =>
        TemplateIds.ToDictionary(id => id, id => choices.GetValueOrDefault(id), StringComparer.Ordinal);

    private object? Reinitialize(string? ruleSetId)
    {
        // Only counts the call and keeps the latest id, null included; stored choices and any open
        // layer are left alone.
        ReinitializeCount++;
        LastRuleSetId = ruleSetId;
        Debug.Log(ruleSetId is null ? "[Device] Consent platform reinitialised." : $"[Device] Consent platform reinitialised with rule set {ruleSetId}.");
        return null;
    }

    private sealed record ShowRequest(ConsentLayer Layer, AndroidJavaProxy Listener, bool ShouldPause, int PopupLayout, bool Force);
}
