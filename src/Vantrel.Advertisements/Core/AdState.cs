namespace Vantrel.Advertisements;

/// <summary>The life-cycle state of a provider or an ad unit; the values appear in logs by name and never change.</summary>
public enum AdState
{
    PreInitialization = 0,
    Preparing = 1,
    PrepareFailed = 2,
    Ready = 3,
    WillShow = 4,
    Showing = 5,
    ShowFailed = 6,
    Clicked = 7,
    Hidden = 8,
    Finished = 9,
    Default = 10,
}
