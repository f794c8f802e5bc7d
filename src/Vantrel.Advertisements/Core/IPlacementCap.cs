/*
 * Answers for one placement name at a time whether that placement is capped.
 */
namespace Vantrel.Advertisements;

public interface IPlacementCap
{
    bool IsCapped(string placement);
}
