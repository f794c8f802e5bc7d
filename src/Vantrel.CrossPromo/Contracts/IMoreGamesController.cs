namespace Vantrel.CrossPromo;

/// <summary>The more-games unit: one page listing several promoted games.</summary>
public interface IMoreGamesController
{
    void SetMoreGamesData(string contentUrl, Dictionary<string, IAdInfo> adInfos);

    void SetClickTarget(IClickTarget clickTarget);
}
