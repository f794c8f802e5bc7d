/*
 * Fixes the result type to rewarded, giving GetRewardedController a type to cast to.
 */
namespace Vantrel.Advertisements;

public interface IRewardedController : IAdUnitController<IRewardedAdResult>
{
}
