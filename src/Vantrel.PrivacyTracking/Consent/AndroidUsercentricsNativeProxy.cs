using Engine.Android;
using Vantrel.Serialization;
using Vantrel.Utility;

namespace Vantrel.Privacy;

/// <summary>
/// Calls "com.vantrel.privacy.usercentrics.CoreUsercentrics" and is the listener it answers through; the answers
/// come on the platform's thread and are handled on the main thread.
/// </summary>
public class AndroidUsercentricsNativeProxy : AndroidJavaProxy
{
    public const string JavaListenerInterfaceName = "com.vantrel.privacy.usercentrics.unityproxy.UnityProxyListener";
    public const string JavaProxyClassName = "com.vantrel.privacy.usercentrics.CoreUsercentrics";
    public const string EmptyFailureError = "The consent platform failed without giving a reason.";
    public const string UnreadableReplyError = "The consent platform's reply could not be read.";

    private Action<ConsentViewResult>? showCallback;

    public AndroidUsercentricsNativeProxy()
        : base(JavaListenerInterfaceName)
    {
    }

    public void ShowFirstLayerIfNeeded(Action<ConsentViewResult> callback)
    {
        Log.InfoFormat("{0}::{1}", GetType().Name, nameof(ShowFirstLayerIfNeeded));
        var node = ReadNode();
        using var instance = GetInstance();
        showCallback = callback;
        instance.Call("showFirstLayerIfNeeded", this, node.shouldPauseUnity, (int)node.popupLayout, node.forcePopupDisplay);
    }

    public void ShowSecondLayer(Action<ConsentViewResult> callback)
    {
        Log.InfoFormat("{0}::{1}", GetType().Name, nameof(ShowSecondLayer));
        var node = ReadNode();
        using var instance = GetInstance();
        showCallback = callback;
        instance.Call("showSecondLayer", this, node.shouldPauseUnity);
    }

    public void ReinitializeConsent()
    {
        Log.InfoFormat("{0}::{1}", GetType().Name, nameof(ReinitializeConsent));
        var node = ReadNode();
        using var instance = GetInstance();
        instance.Call("reinitialize", node.alternativeRuleSetId);
    }

    /// <summary>Called by the Android part with the current decision for every template.</summary>
    public void ResponseReceived(string responseJsonString) => ThreadUtility.ExecuteOnMainThread(() => OnResponseReceived(responseJsonString));

    /// <summary>Called by the Android part when the request failed.</summary>
    public void ResponseFailed(string errorMessage) => ThreadUtility.ExecuteOnMainThread(() => OnResponseFailed(errorMessage));

    private void OnResponseReceived(string json)
    {
        // The reply holds the player's decisions: only its size is logged.
        Log.InfoFormat("{0}::{1}", GetType().Name, nameof(OnResponseReceived));
        var reply = ReadReply(json);
        if (reply?.ToLegalConsents() is not { } consents)
        {
            // Left open, the request would hold legal consent at Unknown for the whole run.
            Log.ErrorFormat("{0}::{1} {2}", GetType().Name, nameof(OnResponseReceived), UnreadableReplyError);
            showCallback?.Invoke(new ConsentViewResult(UnreadableReplyError));
            return;
        }

        Log.InfoFormat("shouldCollectConsent: {0} count: {1}", reply.shouldCollectConsent, consents.Count);
        showCallback?.Invoke(new ConsentViewResult(consents));
    }

    private void OnResponseFailed(string error)
    {
        Log.ErrorFormat("{0}::{1} Error message: {2}", GetType().Name, nameof(OnResponseFailed), error);
        // An empty failure text must not read as a success that grants nothing and asks nothing again.
        showCallback?.Invoke(new ConsentViewResult(string.IsNullOrEmpty(error) ? EmptyFailureError : error));
    }

    private static UsercentricsConsentResult? ReadReply(string json)
    {
        try
        {
            return Json.DeserializeFromString<UsercentricsConsentResult>(json);
        }
        catch (Exception)
        {
            // Reported by the caller in one line; the text itself holds the player's decisions.
            return null;
        }
    }

    private static UsercentricsConfigNode ReadNode() =>
        Core.Config?.GetDeserializedPropertyTree<UsercentricsConfigNode>(UsercentricsConfigNode.ConfigKey) ?? new UsercentricsConfigNode();

    private static AndroidJavaObject GetInstance()
    {
        using var javaClass = new AndroidJavaClass(JavaProxyClassName);
        return javaClass.CallStatic<AndroidJavaObject>("getInstance");
    }
}
