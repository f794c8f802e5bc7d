namespace Vantrel.CrossPromo.Tests.MoreGames;

/// <summary>A more-games controller that keeps every page address and record map it is handed.</summary>
internal sealed class RecordingMoreGamesController : IMoreGamesController
{
    public List<(string Url, Dictionary<string, IAdInfo> Games)> Handed { get; } = [];

    public void SetMoreGamesData(string contentUrl, Dictionary<string, IAdInfo> adInfos) => Handed.Add((contentUrl, adInfos));

    public void SetClickTarget(IClickTarget clickTarget)
    {
    }
}
