namespace Vantrel.Facebook;

/// <summary>An app event held until the social SDK is ready.</summary>
internal sealed class FbEvent(string eventName, Dictionary<string, object>? parameters, float? eventValue)
{
    public string EventName { get; } = eventName;

    public Dictionary<string, object>? Parameters { get; } = parameters;

    public float? EventValue { get; } = eventValue;
}
