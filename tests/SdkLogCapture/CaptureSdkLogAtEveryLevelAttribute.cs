namespace SdkLogCapture;

/// <summary>
/// Put on a test assembly, its reference to this one lets the SDK's logger find <see cref="EveryLevelOutputLoader"/>
/// among the process's types: the engine log the tests read then holds the SDK's lines at every level.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class CaptureSdkLogAtEveryLevelAttribute : Attribute;
