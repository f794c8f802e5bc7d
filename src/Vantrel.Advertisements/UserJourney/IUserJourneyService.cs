namespace Vantrel.Advertisements.UserJourney;

/// <summary>Gives the mediation's ad-quality SDK its user id and starts it.</summary>
[ServiceIdentifyingType]
public interface IUserJourneyService : ICoreService
{
    string? UserId { get; }

    void ChangeUserId(string userId);
}
