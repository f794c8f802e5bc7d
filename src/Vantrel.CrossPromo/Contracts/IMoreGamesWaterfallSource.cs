namespace Vantrel.CrossPromo;

/// <summary>A source that also feeds the more-games unit.</summary>
public interface IMoreGamesWaterfallSource
{
    void AttachMoreGamesController(IMoreGamesController controller);
}
