using Vantrel.BusinessLogic;
using Vantrel.Attribution;

namespace Vantrel.Advertisements.UserJourney.LevelPlay;

/// <summary>
/// Keeps the user id the mediation's ad-quality SDK is started with: an id given before the start, else the
/// attribution's device id. The platform variants start the SDK; this base is not a service of its own.
/// </summary>
public abstract class LevelPlayUserJourneyService : CoreService, IUserJourneyService
{
    protected bool levelPlayStarted;

    public virtual string? UserId { get; private set; } = "";

    public virtual void StartUserJourney(string appKey)
    {
        if (string.IsNullOrEmpty(UserId))
            UserId = ServiceLookup.Find<IAttributionService>()?.UniqueDeviceId;
        levelPlayStarted = true;
    }

    public virtual void ChangeUserId(string userId) => UserId = userId;

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}
