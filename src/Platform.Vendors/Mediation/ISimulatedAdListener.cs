namespace Platform.Vendors.Mediation;

/// <summary>The events of one ad object, raised on the main thread.</summary>
internal interface ISimulatedAdListener
{
    void Loaded(LevelPlayAdInfo info);

    void LoadFailed(LevelPlayAdError error);

    void Displayed(LevelPlayAdInfo info);

    void DisplayFailed(LevelPlayAdInfo info, LevelPlayAdError error);

    void Clicked(LevelPlayAdInfo info);

    void Closed(LevelPlayAdInfo info);

    void Rewarded(LevelPlayAdInfo info, LevelPlayReward reward);
}
